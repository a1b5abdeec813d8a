/*
 * Turns a scene object into a text path and resolves such a path in a runtime's scenes. Of climbs
 * from the object to its root, with Segment writing each step; Find goes back down, decoding each
 * step with Split and matching it by name and number. Both directions count same-named siblings in
 * the same order, so a path depends on names and sibling order staying as they were.
 */
using System.Text;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Replays;

/// <summary>
/// Names an object so another run can find it again: its scene, then the names from its root down, each with
/// its number among same-named siblings when it is not the first ("DontDestroyOnLoad|Tarn", "Game|HUD/Map").
/// </summary>
public static class ObjectPath
{
    public static string Of(SceneObject obj)
    {
        var parts = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent) parts.Add(Segment(t));
        parts.Reverse();
        return (obj.Scene?.Name ?? "") + "|" + string.Join("/", parts);
    }

    /// <summary>The object at <paramref name="path"/>, or none.</summary>
    public static SceneObject? Find(Runtime runtime, string path)
    {
        int bar = path.IndexOf('|');
        if (bar < 0) return null;
        string sceneName = path[..bar];
        // The persistent scene is tried first, then the loaded ones in order; the first of that
        // name wins.
        var scene = runtime.PersistentScene.Name == sceneName ? runtime.PersistentScene : null;
        for (int i = 0; scene == null && i < runtime.LoadedScenes.Count; i++)
            if (runtime.LoadedScenes[i].Name == sceneName) scene = runtime.LoadedScenes[i];
        if (scene == null) return null;
        var segments = path[(bar + 1)..].Split('/');
        // Null means still at scene level, so the first segment is sought among the roots. A miss
        // returns at once, so later segments can't fall back to them.
        Transform? at = null;
        foreach (var segment in segments)
        {
            Split(segment, out var name, out int nth);
            at = at == null ? FindRoot(scene, name, nth) : FindChild(at, name, nth);
            if (at == null) return null;
        }
        return at?.SceneObject;
    }

    static string Segment(Transform t)
    {
        string name = t.SceneObject.Name;
        int nth = 0;
        if (t.Parent != null)
        {
            for (int i = 0; i < t.Parent.ChildCount; i++)
            {
                var c = t.Parent.GetChild(i);
                if (c == t) break;
                if (c.SceneObject.Name == name) nth++;
            }
        }
        else if (t.SceneObject.Scene is { } scene)
        {
            foreach (var root in scene.RootObjects)
            {
                if (root == t.SceneObject) break;
                if (root.Name == name) nth++;
            }
        }
        // Escaped so that a slash only parts segments and a bracket only opens the number: the
        // third sibling named "A/B" becomes "A%2FB[2]".
        var sb = new StringBuilder(name.Replace("/", "%2F").Replace("[", "%5B"));
        if (nth > 0) sb.Append('[').Append(nth).Append(']');
        return sb.ToString();
    }

    static void Split(string segment, out string name, out int nth)
    {
        nth = 0;
        int open = segment.LastIndexOf('[');
        // "Tarn[2]" gives "Tarn" and 2. When the parse fails nth is 0 and the whole segment stays
        // the name.
        if (open > 0 && segment.EndsWith(']') && int.TryParse(segment.AsSpan(open + 1, segment.Length - open - 2), out nth))
            segment = segment[..open];
        name = segment.Replace("%5B", "[").Replace("%2F", "/");
    }

    static Transform? FindRoot(Scene scene, string name, int nth)
    {
        // nth drops only on a name match: with 2, two matches are passed over and the third is
        // returned.
        foreach (var root in scene.RootObjects)
            if (root.Name == name && nth-- == 0) return root.Transform;
        return null;
    }

    static Transform? FindChild(Transform parent, string name, int nth)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.SceneObject.Name == name && nth-- == 0) return c;
        }
        return null;
    }
}
