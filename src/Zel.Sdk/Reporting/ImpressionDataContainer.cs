namespace Zel.Sdk.Reporting;

/// <summary>The impression entries of one session report; its JSON text is the "impressionData" field.</summary>
public sealed class ImpressionDataContainer
{
    public List<ImpressionData> impressionDataList = [];
}
