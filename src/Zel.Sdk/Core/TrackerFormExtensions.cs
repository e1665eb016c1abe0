using Engine.Net;

namespace Zel.Sdk.Core;

/// <summary>The tracker's field forms beyond text and integers.</summary>
public static class TrackerFormExtensions
{
    /// <summary>The tracker reads booleans as integers: "1" for true, "0" for false.</summary>
    public static HttpForm AddField(this HttpForm form, string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(form);
        return form.AddField(name, value ? "1" : "0");
    }
}
