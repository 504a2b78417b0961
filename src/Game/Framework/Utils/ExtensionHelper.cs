using System.Globalization;
using System.Numerics;
using Engine;

namespace Corvane.GameFramework;

public static class ExtensionHelper
{
    /// <summary>Sets the layer of the object and of every object below it.</summary>
    public static void SetLayerRecursively(GameObject go, int layer) => go.SetLayerRecursively(layer);

    /// <summary>
    /// Reads "x_y_z" from configuration. A part that does not read is 0; any other number of parts is
    /// logged and gives the zero vector. Numbers use a point whatever the device's language.
    /// </summary>
    public static Vector3 ConvertStringToVec3(this string? configStr)
    {
        if (string.IsNullOrEmpty(configStr)) return Vector3.Zero;
        var parts = configStr.Split('_');
        if (parts.Length != 3)
        {
            Log.Error("string: " + configStr + " cannot be split into Vector3.the format should be x_y_z");
            return Vector3.Zero;
        }
        return new Vector3(ReadFloat(parts[0]), ReadFloat(parts[1]), ReadFloat(parts[2]));
    }

    static float ReadFloat(string part) =>
        float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0f;

    /// <summary>Linear map from one range to another, not clamped.</summary>
    public static float Remap(this float from, float fromMin, float fromMax, float toMin, float toMax) =>
        (from - fromMin) / (fromMax - fromMin) * (toMax - toMin) + toMin;

    /// <summary>
    /// Fisher–Yates from the end with the given generator, so a seeded generator gives a repeatable order.
    /// Not an extension: <see cref="Random"/> has an instance Shuffle of its own that would hide it.
    /// </summary>
    public static void Shuffle<T>(Random rand, T[] array)
    {
        ArgumentNullException.ThrowIfNull(rand);
        ArgumentNullException.ThrowIfNull(array);
        for (int n = array.Length; n > 1; n--)
        {
            int k = rand.Next(n);
            (array[n - 1], array[k]) = (array[k], array[n - 1]);
        }
    }
}
