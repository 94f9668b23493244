using System.Numerics;
using Velora.Platform.Rendering;

namespace Velora.Authoring;

/// <summary>Reads the number arrays of the data files as vectors and colours.</summary>
internal static class DataValues
{
    public static Vector3 Vector3(float[] v) => v.Length == 3 ? new(v[0], v[1], v[2]) : throw Bad(v, 3);

    public static Vector2 Vector2(float[] v) => v.Length == 2 ? new(v[0], v[1]) : throw Bad(v, 2);

    public static Color Color(float[] v) => v.Length == 4 ? new(v[0], v[1], v[2], v[3]) : throw Bad(v, 4);

    private static InvalidDataException Bad(float[] v, int n) => new($"Expected {n} numbers, found {v.Length}.");
}
