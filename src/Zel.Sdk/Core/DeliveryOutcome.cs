namespace Zel.Sdk.Core;

/// <summary>What an answer to a report means for the report it carried.</summary>
public enum DeliveryOutcome
{
    /// <summary>Stored by the tracker.</summary>
    Delivered,

    /// <summary>Taken but refused for good (its content will never be accepted); sending it again would not help.</summary>
    Refused,

    /// <summary>Not stored: the tracker was unreachable, failed, or asked for the report again.</summary>
    Retry,
}
