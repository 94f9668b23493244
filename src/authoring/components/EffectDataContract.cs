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
        foreach (var kind in EffectComponents.All)
            if (kind.SettingsType == info.Type) kind.Describe(info);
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
