using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Velora.Authoring.Components;

/// <summary>
/// Teaches the data reader the component keys: an effect child takes one member per entry of
/// <see cref="EffectComponents"/>, and each entry shapes its own settings type. All of it is read in one pass, so
/// an error anywhere names the file's line and the member's path.
/// </summary>
internal static class EffectDataContract
{
    public static void Modify(JsonTypeInfo info)
    {
        if (info.Type == typeof(EffectChildData))
        {
            DescribeChild(info);
            return;
        }
        if (EffectComponents.All.FirstOrDefault(k => k.SettingsType == info.Type) is { } kind) kind.Describe(info);
        else if (info.Type.IsGenericType && info.Type.GetGenericTypeDefinition() == typeof(AuthoredValues<>))
            // A component authored outside the effects, such as the scene's analyzer in the layout.
            info.Type.GetMethod(nameof(AuthoredValues<HideEffectItem>.Describe), BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, [info, Array.Empty<AuthoredExtra>()]);
    }

    private static void DescribeChild(JsonTypeInfo info)
    {
        for (var i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].Name == "components") info.Properties.RemoveAt(i);
        foreach (var kind in EffectComponents.All)
        {
            var key = kind.Key;
            var member = info.CreateJsonPropertyInfo(kind.SettingsType, key);
            member.Set = (child, value) => ((EffectChildData)child).Add(key, value ?? throw new JsonException($"'{key}' cannot be null."));
            info.Properties.Add(member);
        }
    }
}
