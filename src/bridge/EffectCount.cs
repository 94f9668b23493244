namespace Velora;

/// <summary>One effect category: its name and the index in the controller's effect list its numbers count from.</summary>
public record struct EffectCount(string name, int startNum);
