namespace Engine.Serialization;

/// <summary>Hooks the record serializer calls around storing and loading an object.</summary>
public interface ISerializationCallbackReceiver
{
    /// <summary>Called just before the object's fields are written.</summary>
    void OnBeforeSerialize();

    /// <summary>Called just after the object's fields were read.</summary>
    void OnAfterDeserialize();
}
