using System.Text.Json.Serialization.Metadata;

namespace Velora.Authoring.Components;

/// <summary>
/// One kind of component an effect child can carry: the key its settings stand under in the data, how they are
/// read and how the component is built from them, and whether it is switched off and on with its effect.
/// </summary>
public abstract class EffectComponent(string key, bool hidesWithEffect)
{
    public string Key { get; } = key;

    /// <summary>Its child is marked as an effect item, so the child is switched off while the effect is hidden.</summary>
    public bool HidesWithEffect { get; } = hidesWithEffect;

    /// <summary>What the reader makes of the data under <see cref="Key"/>, and what <see cref="Build"/> takes.</summary>
    public abstract Type SettingsType { get; }

    /// <summary>Shapes how the reader reads <see cref="SettingsType"/>; a plain data record needs nothing.</summary>
    internal virtual void Describe(JsonTypeInfo settings) { }

    internal abstract void Build(ChildContext context, object settings);
}

/// <summary>A component whose settings are a data record of their own (a sprite, particles, a clip).</summary>
internal sealed class DataComponent<T>(string key, bool hidesWithEffect, Action<ChildContext, T> build) : EffectComponent(key, hidesWithEffect)
    where T : notnull
{
    public override Type SettingsType => typeof(T);

    internal override void Build(ChildContext context, object settings) => build(context, (T)settings);
}

/// <summary>
/// A component whose settings are its own authored fields: the data names them as the component does, and what it
/// leaves out keeps the component's default. <paramref name="extras"/> are members the builder needs besides.
/// </summary>
internal sealed class AuthoredComponent<T>(string key, bool hidesWithEffect, Action<ChildContext, T, AuthoredValues<T>> build, params AuthoredExtra[] extras)
    : EffectComponent(key, hidesWithEffect)
    where T : Platform.Runtime.Component, new()
{
    public override Type SettingsType => typeof(AuthoredValues<T>);

    internal override void Describe(JsonTypeInfo settings) => AuthoredValues<T>.Describe(settings, extras);

    internal override void Build(ChildContext context, object settings)
    {
        var values = (AuthoredValues<T>)settings;
        var component = values.Create();
        build(context, component, values);
        context.Item.AddComponent(component);
    }
}
