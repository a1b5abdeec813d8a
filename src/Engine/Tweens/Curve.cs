namespace Stackyard.Engine.Tweens;

/// <summary>
/// A value over time drawn through keyframes, authored in data: each key has a time, a value and the slopes
/// going in and out of it; between two keys the curve is a cubic Hermite segment. Before the first key and
/// after the last the end values hold. An empty curve is 0 everywhere.
/// </summary>
public sealed class Curve
{
    public List<CurveKey> keys = new();

    public Curve() { }

    public Curve(params CurveKey[] keys) { this.keys = new List<CurveKey>(keys); }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new Curve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    /// <summary>The value at <paramref name="time"/>; keys are read in time order whatever order they were authored in.</summary>
    public float Evaluate(float time)
    {
        int n = keys.Count;
        if (n == 0) return 0f;
        if (!float.IsFinite(time)) time = 0f;
        // Most curves are authored in order; a disordered one is evaluated without sorting the authored list.
        CurveKey first = keys[0], last = keys[0];
        for (int i = 1; i < n; i++)
        {
            if (keys[i].time < first.time) first = keys[i];
            if (keys[i].time > last.time) last = keys[i];
        }
        if (time <= first.time) return first.value;
        if (time >= last.time) return last.value;
        CurveKey a = first, b = last;
        for (int i = 0; i < n; i++)
        {
            var k = keys[i];
            if (k.time <= time && k.time >= a.time) a = k;
            if (k.time > time && k.time <= b.time) b = k;
        }
        float span = b.time - a.time;
        if (span <= 0f) return b.value;
        float t = (time - a.time) / span;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        return h00 * a.value + h10 * span * a.outTangent + h01 * b.value + h11 * span * b.inTangent;
    }
}

/// <summary>One key of a <see cref="Curve"/>: where it is, its value, and its slopes on either side.</summary>
public struct CurveKey
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public CurveKey(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}
