using System.Text.Json.Serialization;

namespace Velora.Platform.Effects.Animation;

/// <summary>What a clip does at its end: stop on the last pose, start again, or run back and forth.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<LoopMode>))]
public enum LoopMode { Once, Loop, PingPong }
