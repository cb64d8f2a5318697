using System.Globalization;
using System.Numerics;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>Small shared helpers: colours, straight lines, easing, chance, shuffling, time texts, UI placement.</summary>
public static class VOK_Utilities
{
    /// <summary>The straight line through (x1, y1) and (x2, y2) at x, not clamped.</summary>
    public static float GetLinearlyInterpolatedYForX(float x, float x1, float y1, float x2, float y2)
        => y1 + (x - x1) * (y2 - y1) / (x2 - x1);

    /// <summary>"#RRGGBB", "0xRRGGBBAA" and the like; unreadable digits count as 0.</summary>
    public static Color hexToColor(string hex)
    {
        hex = (hex ?? "").Replace("0x", "", StringComparison.Ordinal).Replace("#", "", StringComparison.Ordinal);
        byte r = Byte(hex, 0), g = Byte(hex, 2), b = Byte(hex, 4);
        byte a = hex.Length == 8 ? Byte(hex, 6) : (byte)255;
        return Color.FromBytes(r, g, b, a);
    }

    private static byte Byte(string hex, int at)
        => at + 2 <= hex.Length && byte.TryParse(hex.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out byte v) ? v : (byte)0;

    /// <summary>"RRGGBB" in upper case, without alpha or '#'.</summary>
    public static string colorToHex(Color color) => $"{color.R8:X2}{color.G8:X2}{color.B8:X2}";

    /// <summary>Quadratic ease-in-out from b by c over d, at t.</summary>
    public static float GetEaseInOutQuad(float t, float b, float c, float d)
    {
        float u = t / (d / 2f);
        if (u < 1f) return c / 2f * u * u + b;
        u -= 1f;
        return -c / 2f * (u * (u - 2f) - 1f) + b;
    }

    /// <summary>True when <paramref name="chance"/> is at least a whole number drawn from 0 to 100 inclusive.</summary>
    public static bool GetChance(int chance) => chance >= GameRandom.Range(0, 101);

    public static List<T> ShuffleList<T>(List<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = GameRandom.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
        return list;
    }

    /// <summary>Minutes, seconds and milliseconds of the time, as "mm:ss:fff" (whole hours dropped).</summary>
    public static string GetSecondsInTimeFormat(float seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D3}", span.Minutes, span.Seconds, span.Milliseconds);
    }

    public static void SetParentForUIElement(Transform parent, Transform element)
    {
        element.SetParent(parent, worldPositionStays: false);
        element.LocalPosition = Vector3.Zero;
        element.LocalScale = Vector3.One;
    }

    /// <summary>The first canvas on or above the object, walking up while there is a parent; none without one.</summary>
    public static Rotorline.Engine.UI.Canvas? GetParentCanvas(Transform obj)
    {
        for (var t = obj; t.Parent != null; t = t.Parent)
        {
            var canvas = t.GameObject.GetComponent<Rotorline.Engine.UI.Canvas>() ?? t.Parent.GameObject.GetComponent<Rotorline.Engine.UI.Canvas>();
            if (canvas != null) return canvas;
        }
        return null;
    }

    /// <summary>Turns an object in its plane so that its up side points at <paramref name="targetPos"/>.</summary>
    public static void LookAt2DImmediate(Transform obj, Vector3 targetPos)
    {
        var dir = VectorMath.NormalizedOrZero(targetPos - obj.Position);
        float angle = MathF.Atan2(dir.Y, dir.X) * Mathf.Rad2Deg - 90f;
        obj.LocalRotation = VectorMath.Euler(0f, 0f, angle);
    }

    /// <summary>None without a parent; otherwise the first T on the object or its ancestors.</summary>
    public static T? GetComponentForTypeInParent<T>(Transform obj) where T : class
    {
        if (obj.Parent == null) return null;
        return obj.GameObject.GetComponentInParent<T>(includeInactive: true);
    }
}
