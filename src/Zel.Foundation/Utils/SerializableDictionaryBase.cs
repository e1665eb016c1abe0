namespace Zel.Foundation.Utils;

/// <summary>Common base of every serializable dictionary.</summary>
public abstract class SerializableDictionaryBase;
