using Zel.Foundation.Utils;

namespace Zel.Sdk.Progress;

/// <summary>Progress steps by text key, stored as the serializable dictionary's two parallel arrays.</summary>
public sealed class ProgressDictionary : SerializableDictionary<string, PlayerProgress>;
