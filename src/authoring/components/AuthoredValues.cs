using System.Numerics;
using System.Reflection;
using System.Text.Json.Serialization.Metadata;
using Velora.Platform.Rendering;

namespace Velora.Authoring.Components;

/// <summary>A member of a component's data that is not one of its fields, such as the art its bars draw.</summary>
public sealed record AuthoredExtra(string Name, Type Type);

/// <summary>
/// The authored fields of a component as read from effect data: its public fields of plain types (numbers, flags,
/// names, vectors, colours and arrays of them), by their own names. Each <see cref="Create"/> makes a new component
/// with these values over its defaults, so effects built from the same data share nothing.
/// </summary>
public sealed class AuthoredValues<T> where T : Platform.Runtime.Component, new()
{
    private static readonly Dictionary<string, FieldInfo> Fields = typeof(T)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => IsPlain(f.FieldType))
        .ToDictionary(f => f.Name);

    private readonly List<(FieldInfo Field, object? Value)> values = [];
    private readonly Dictionary<string, object?> extras = [];

    /// <summary>No values: a component with its defaults.</summary>
    public static AuthoredValues<T> Defaults => new();

    /// <summary>These values with <paramref name="field"/> set as well; for data written in code.</summary>
    public AuthoredValues<T> Set(string field, object? value)
    {
        values.Add((Fields.TryGetValue(field, out var info) ? info : throw new ArgumentException($"{typeof(T).Name} has no authored field '{field}'."), value));
        return this;
    }

    /// <summary>These values with the extra member <paramref name="name"/> as well; for data written in code.</summary>
    public AuthoredValues<T> SetExtra(string name, object? value)
    {
        extras[name] = value;
        return this;
    }

    public T Create()
    {
        var component = new T();
        foreach (var (field, value) in values) field.SetValue(component, value);
        return component;
    }

    /// <summary>The extra member <paramref name="name"/> when it was given.</summary>
    public TExtra? Extra<TExtra>(string name) => extras.TryGetValue(name, out var value) && value is TExtra typed ? typed : default;

    /// <summary>Makes the reader take the plain fields and <paramref name="extraMembers"/> as this type's members.</summary>
    internal static void Describe(JsonTypeInfo info, AuthoredExtra[] extraMembers)
    {
        info.Properties.Clear();
        foreach (var field in Fields.Values)
        {
            var member = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
            member.Set = (values, value) => ((AuthoredValues<T>)values).values.Add((field, value));
            info.Properties.Add(member);
        }
        foreach (var extra in extraMembers)
        {
            var member = info.CreateJsonPropertyInfo(extra.Type, extra.Name);
            member.Set = (values, value) => ((AuthoredValues<T>)values).extras[extra.Name] = value;
            info.Properties.Add(member);
        }
    }

    private static bool IsPlain(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Color)
        || (type.IsArray && IsPlain(type.GetElementType()!));
}
