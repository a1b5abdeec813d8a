using System.Numerics;

namespace Stackyard.Engine.Raylib;

/// <summary>
/// The sun, the soft sky and ground light and the distance haze, all in raylib space. Faces are lit once on
/// the CPU as they are merged, so the GPU only fills in colours.
/// </summary>
internal struct SceneLighting
{
    /// <summary>The way the sunlight travels.</summary>
    public Vector3 LightDirection;
    public Vector3 LightColor;
    public Vector3 SkyAmbient;
    public Vector3 GroundAmbient;
    public Vector3 Eye;
    public Vector3 HazeColor;
    public float HazeNear, HazeFar;

    /// <summary>The colour of a face with unit normal <paramref name="n"/> of a surface of colour <paramref name="albedo"/>.</summary>
    public readonly Vector3 Shade(Vector3 albedo, Vector3 n, float haze)
    {
        float lit = MathF.Max(0f, -Vector3.Dot(n, LightDirection));
        var ambient = Vector3.Lerp(GroundAmbient, SkyAmbient, n.Y * 0.5f + 0.5f);
        var c = albedo * (ambient + LightColor * lit);
        return Vector3.Lerp(c, HazeColor, haze);
    }

    /// <summary>How much haze a shape at <paramref name="p"/> gets, 0..0.6.</summary>
    public readonly float HazeAt(Vector3 p)
    {
        float d = Vector3.Distance(p, Eye);
        return Math.Clamp((d - HazeNear) / MathF.Max(1e-3f, HazeFar - HazeNear), 0f, 1f) * 0.6f;
    }
}
