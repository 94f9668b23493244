using Velora.Platform.Runtime;

namespace Velora;

/// <summary>Marks an effect's child that is switched off and on together with its effect.</summary>
public sealed class HideEffectItem : Component;
