/*
 * Carries the tally for one network and format from the ad counters to the session report's JSON.
 * SaveAdWatched uses AdNetwork and AdUnitFormat as the key and adds later impressions into the
 * stored instance, so only WatchCount and AdRevenue have setters.
 */
using Engine.Serialization;

namespace Zel.Sdk.Reporting;

/// <summary>One aggregated ad impression entry, written to JSON by its short member names.</summary>
public sealed class ImpressionData
{
    /// <summary>
    /// These field names are the JSON keys, so renaming one changes the report the tracker
    /// receives.
    /// </summary>
    [SerializeField] private string? n;
    [SerializeField] private string? g;
    [SerializeField] private string? f;
    [SerializeField] private int c;
    [SerializeField] private float r;
    [SerializeField] private string? v;

    public ImpressionData()
    {
    }

    public ImpressionData(string? adNetwork, string? adGroupType, string? adUnitFormat, int watchCount, float adRevenue, string? mopubSdkVersion)
    {
        n = adNetwork;
        g = adGroupType;
        f = adUnitFormat;
        c = watchCount;
        r = adRevenue;
        v = mopubSdkVersion;
    }

    public string? AdNetwork => n;

    public string? AdGroupType => g;

    public string? AdUnitFormat => f;

    public int WatchCount
    {
        get => c;
        set => c = value;
    }

    public float AdRevenue
    {
        get => r;
        set => r = value;
    }

    public string? MopubSdkVersion => v;
}
