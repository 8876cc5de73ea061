using System.Globalization;
using System.Numerics;
using Kiln;

namespace Ostrand;

/// <summary>Stateless helpers shared by the screens, the gameplay and the template's widgets.</summary>
public static partial class Utils
{
    /// <summary>Amount text with a space before the last three digits; empty above 999 999.</summary>
    public static string FormatAmountString(int amount)
    {
        var text = amount.ToString(CultureInfo.InvariantCulture);
        if (amount <= 999) return text;
        if (amount <= 999999)
            return (amount / 1000).ToString(CultureInfo.InvariantCulture) + " " + text[^3..];
        return "";
    }

    /// <summary>Centre of the screen in pixels.</summary>
    public static Vector2 GetScreenCenter()
    {
        var d = World.Current.Device;
        return new Vector2(d.ScreenWidth * 0.5f, d.ScreenHeight * 0.5f);
    }

    /// <summary>Width over height of the screen; 0 for a screen with no height.</summary>
    public static float GetScreenRatio()
    {
        var d = World.Current.Device;
        return d.ScreenHeight > 0 ? d.ScreenWidth / (float)d.ScreenHeight : 0f;
    }

    /// <summary>The nearest element strictly closer than <paramref name="limitDistance"/>; the earliest on ties.</summary>
    public static Transform? GetClosestTransformInArray(Transform source, IReadOnlyList<Transform?> array, float limitDistance)
    {
        Transform? best = null;
        var bestDistance = limitDistance;
        var from = source.Position;
        foreach (var t in array)
        {
            if (!t.Exists()) continue;
            var d = Vector3.Distance(from, t!.Position);
            if (d < bestDistance) { best = t; bestDistance = d; }
        }
        return best;
    }

    /// <summary>Index of the nearest point strictly closer than <paramref name="limitDistance"/>, or -1.</summary>
    public static int GetClosestVectorIndexInArray(Vector3 source, IReadOnlyList<Vector3> array, float limitDistance)
    {
        var best = -1;
        var bestDistance = limitDistance;
        for (var i = 0; i < array.Count; i++)
        {
            var d = Vector3.Distance(source, array[i]);
            if (d < bestDistance) { best = i; bestDistance = d; }
        }
        return best;
    }

    public static Transform[] ColliderToTransformArray(IReadOnlyList<Collider> colliders)
    {
        var result = new Transform[colliders.Count];
        for (var i = 0; i < colliders.Count; i++) result[i] = colliders[i].Transform;
        return result;
    }

    public static T GetRandomGameobjectFromArray<T>(T[] array) => array[GameRandom.Range(0, array.Length)];
    public static T GetRandomGameobjectFromList<T>(List<T> list) => list[GameRandom.Range(0, list.Count)];

    /// <summary>The application's store page.</summary>
    public static void Rate(string applicationId = "com.ostrand.crowdrun") =>
        World.Current.Device.OpenUrl("market://details?id=" + applicationId);
}
