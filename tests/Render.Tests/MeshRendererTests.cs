/*
 * Checks MeshRenderer on headless hosts, without drawing. The first tests follow EnabledIn, the
 * per-runtime registry, as renderers are switched, hidden and destroyed. The others check values
 * computed from a renderer's fields: the final colour, and the matrix that places a shape through
 * its size, centre and object transform.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Rendering;

namespace Stackyard.Render.Tests;

/// <summary>The registry of enabled renderers the backend draws from, and what it reads off a renderer.</summary>
public sealed class MeshRendererTests
{
    [Fact]
    public void RegistryFollowsEnablingHidingAndDestroying()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var objects = Enumerable.Range(0, 5).Select(i => new SceneObject(rt, $"R{i}")).ToArray();
        var renderers = objects.Select(o => o.AddComponent<MeshRenderer>()).ToArray();
        Assert.Equal(5, MeshRenderer.EnabledIn(rt).Count);

        // Three separate ways out of the registry: the component's own switch, an inactive object
        // and destruction.
        renderers[1].Enabled = false;
        objects[3].SetActive(false);
        SceneObject.DestroyImmediate(objects[0]);
        // Names are sorted before comparing, so the test does not depend on the registry's order.
        Assert.Equal(new[] { "R2", "R4" }, MeshRenderer.EnabledIn(rt).Select(r => r.Name).OrderBy(n => n));

        renderers[1].Enabled = true;
        objects[3].SetActive(true);
        // R0 stays out because it was destroyed, while the two that were only switched off return.
        Assert.Equal(new[] { "R1", "R2", "R3", "R4" }, MeshRenderer.EnabledIn(rt).Select(r => r.Name).OrderBy(n => n));
    }

    [Fact]
    public void RegistriesOfTwoRuntimesStayApart()
    {
        // Both hosts are alive together, so a registry shared between runtimes would show A's
        // renderer in b.
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        new SceneObject(a.Runtime, "A").AddComponent<MeshRenderer>();
        Assert.Single(MeshRenderer.EnabledIn(a.Runtime));
        Assert.Empty(MeshRenderer.EnabledIn(b.Runtime));
    }

    [Fact]
    public void DrawnColourIsMaterialTimesTintAndFadeIsTintAlpha()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject(host.Runtime, "R").AddComponent<MeshRenderer>();
        r.color = new Color(0.5f, 1f, 0.2f);
        r.tint = new Color(1f, 0.5f, 1f);
        r.Fade = 0.25f;
        // Channel by channel: 0.5 × 1, 1 × 0.5 and 0.2 × 1, with the fade of 0.25 as alpha.
        Assert.Equal(new Color(0.5f, 0.5f, 0.2f, 0.25f), r.FinalColor);
        // A fade above 1 is held at 1 in the tint's alpha.
        r.Fade = 3f;
        Assert.Equal(1f, r.tint.A);
    }

    [Fact]
    public void ShapePlacementAppliesCentreAndSizeInsideTheObject()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject(host.Runtime, "R");
        o.Transform.Position = new Vector3(10, 0, 0);
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        var r = o.AddComponent<MeshRenderer>();
        r.center = new Vector3(0, 1, 0);
        r.size = new Vector3(1, 3, 1);
        var top = Vector3.Transform(new Vector3(0, 0.5f, 0), r.ShapeToWorld);
        // The point's y of 0.5 is sized by 3 to 1.5, moved by the centre to 2.5, then doubled by
        // the object's scale to 5; x comes from the position alone.
        Assert.Equal(new Vector3(10, 2 + 3, 0), top);
    }

    [Fact]
    public void ShapePlacementMatchesScaleThenOffsetThenTheTurnedObject()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject(host.Runtime, "P");
        parent.Transform.Position = new Vector3(-3, 1, 7);
        // A turned child under an unevenly scaled parent gives a skewed matrix, which a single
        // position, rotation and scale could not reproduce.
        parent.Transform.EulerAngles = new Vector3(10, 35, -20);
        parent.Transform.LocalScale = new Vector3(1.5f, 0.5f, 2f);
        var o = new SceneObject(host.Runtime, "R");
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = new Vector3(0.4f, 2, -1);
        o.Transform.LocalEulerAngles = new Vector3(0, -60, 15);
        var r = o.AddComponent<MeshRenderer>();
        r.center = new Vector3(0.3f, -0.7f, 1.1f);
        r.size = new Vector3(0.6f, 2.5f, 0.9f);
        // System.Numerics applies the leftmost matrix first: size, then centre, then the object's
        // transform.
        var expected = Matrix4x4.CreateScale(r.size) * Matrix4x4.CreateTranslation(r.center) * o.Transform.LocalToWorldMatrix;
        var actual = r.ShapeToWorld;
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++)
                Assert.Equal(expected[row, col], actual[row, col], 4);
    }
}
