using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Serialization;

namespace Engine.Storage;

/// <summary>
/// Which fields of a type the record serializer stores: public instance fields and those marked
/// <see cref="SerializeFieldAttribute"/>, base class first, each class in declaration order. Readonly, static,
/// <see cref="NonSerializedAttribute"/> fields and references to scene objects are left out.
/// </summary>
internal sealed class RecordContract
{
    private static readonly ConcurrentDictionary<Type, RecordContract> Contracts = new();
    private readonly Dictionary<string, RecordField> _byName = new(StringComparer.Ordinal);
    private readonly ConstructorInfo? _constructor;

    private RecordContract(Type type)
    {
        Type = type;
        Fields = CollectFields(type);
        foreach (var field in Fields)
            _byName[field.Name] = field;
        _constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
    }

    public Type Type { get; }

    public IReadOnlyList<RecordField> Fields { get; }

    public static RecordContract For(Type type) => Contracts.GetOrAdd(type, static t => new RecordContract(t));

    /// <summary>Whether a type is stored field by field (rather than as a value, a collection or not at all).</summary>
    public static bool IsRecordType(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || type.IsArray || type == typeof(string) || type == typeof(decimal))
            return false;
        if (Nullable.GetUnderlyingType(type) is not null || typeof(Delegate).IsAssignableFrom(type))
            return false;
        if (type.IsInterface || type.IsAbstract || type.ContainsGenericParameters)
            return false;
        // Maps that keep parallel arrays for storage implement the hooks; they are stored by their fields.
        if (typeof(ISerializationCallbackReceiver).IsAssignableFrom(type))
            return true;
        if (typeof(IEnumerable).IsAssignableFrom(type))
            return false;
        var ns = type.Namespace ?? "";
        return !ns.StartsWith("System", StringComparison.Ordinal) || ns == "System.Numerics";
    }

    public bool TryGetField(string name, out RecordField field) => _byName.TryGetValue(name, out field!);

    /// <summary>A fresh instance: through the parameterless constructor when there is one, so field defaults apply.</summary>
    public object CreateInstance() =>
        _constructor is not null ? _constructor.Invoke(null) :
        Type.IsValueType ? Activator.CreateInstance(Type)! : RuntimeHelpers.GetUninitializedObject(Type);

    private static List<RecordField> CollectFields(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            chain.Push(t);
        var fields = new List<RecordField>();
        while (chain.Count > 0)
        {
            var declared = chain.Pop().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            foreach (var field in declared.OrderBy(f => f.MetadataToken))
            {
                if (!IsStored(field))
                    continue;
                var name = StoredName(field);
                fields.RemoveAll(f => f.Name == name);
                fields.Add(new RecordField(name, field));
            }
        }

        return fields;
    }

    private static bool IsStored(FieldInfo field)
    {
        if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(NonSerializedAttribute)) || field.IsDefined(typeof(JsonIgnoreAttribute)))
            return false;
        if (!field.IsPublic && field.GetCustomAttribute<SerializeFieldAttribute>() is null)
            return false;
        var type = field.FieldType;
        return !typeof(Delegate).IsAssignableFrom(type) && !typeof(EngineObject).IsAssignableFrom(type) && !type.IsPointer;
    }

    /// <summary>An auto-property's backing field is stored under the property's name.</summary>
    private static string StoredName(FieldInfo field)
    {
        var name = field.Name;
        if (name.StartsWith('<'))
        {
            var end = name.IndexOf('>');
            if (end > 1)
                return name[1..end];
        }

        return name;
    }
}
