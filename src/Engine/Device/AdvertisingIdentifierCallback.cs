namespace Engine.Device;

/// <summary>The answer to an advertising-id request: the id, whether ad tracking is allowed, and an error text.</summary>
public delegate void AdvertisingIdentifierCallback(string advertisingId, bool trackingEnabled, string errorMessage);
