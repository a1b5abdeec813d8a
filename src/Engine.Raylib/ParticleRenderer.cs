/*
 * Draws the particles of the enabled effects as camera-facing quads cut from one atlas sprite.
 * Draw mirrors the view's right and up axes into raylib space once, then offsets each centre along
 * them and sends four corners through Corner.
 */
using System.Numerics;
using Raylib_cs;
using Stackyard.Engine.Core;
using Stackyard.Engine.Rendering;

namespace Stackyard.Engine.Raylib;

/// <summary>Particles as soft round sprites turned to the camera, drawn after the solid scene without writing depth.</summary>
internal static class ParticleRenderer
{
    const int Quads = 7;

    /// <summary>Returns the particles drawn.</summary>
    public static int Draw(Runtime runtime, SpriteAtlas atlas, in ViewVolume view)
    {
        var effects = ParticleEffect.EnabledIn(runtime);
        if (effects.Count == 0) return 0;
        var src = atlas.Get("circle").Source;
        float tw = atlas.Texture.Width, th = atlas.Texture.Height;
        // Texels become 0..1 coordinates: a 64-wide source at x 32 in a 256-wide atlas spans u
        // 0.125 to 0.375.
        float u0 = src.X / tw, v0 = src.Y / th, u1 = (src.X + src.Width) / tw, v1 = (src.Y + src.Height) / th;
        var right = Handedness.ToRaylib(view.Right);
        var up = Handedness.ToRaylib(view.Up);
        int drawn = 0;
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(atlas.Texture.Id);
        Rlgl.Begin(Quads);
        foreach (var effect in effects)
        {
            var particles = effect.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var c = ColorConvert.ToRaylib(p.Color);
                // Fully transparent or sizeless particles are neither sent nor counted.
                if (c.A == 0 || p.Size <= 0f) continue;
                var centre = Handedness.ToRaylib(p.Position);
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                // Counter-clockwise as the camera sees it, from top left, so back-face culling
                // keeps the quad.
                Corner(centre - r + u, u0, v0);
                Corner(centre - r - u, u0, v1);
                Corner(centre + r - u, u1, v1);
                Corner(centre + r + u, u1, v0);
                drawn++;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // rlgl only queues vertices, while the depth mask changes at once; without this flush the
        // quads could be drawn after depth writes return.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        return drawn;

        static void Corner(Vector3 p, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }
}
