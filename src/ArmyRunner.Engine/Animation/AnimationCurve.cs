namespace ArmyRunner.Engine;

/// <summary>
/// A float curve over time made of keys joined by cubic Hermite segments (each key's out
/// tangent and the next key's in tangent shape the segment between them). Authored data: an
/// instantiated template gets its own copy, so a component may edit its keys freely.
/// Evaluating allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    [Authored]
    private Keyframe[] keys;

    [Authored]
    private CurveWrapMode preWrapMode;

    [Authored]
    private CurveWrapMode postWrapMode;

    public AnimationCurve()
    {
        keys = [];
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = (Keyframe[])keys.Clone();
        SortKeys();
    }

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        }
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, 0f, slope),
            new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-shaped ease from (timeStart, valueStart) to (timeEnd, valueEnd), flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        }
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>The same value from timeStart to timeEnd.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, value))
            : new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>A copy of the keys; assigning replaces them (sorted by time).</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])keys.Clone();
        set
        {
            keys = value is null ? [] : (Keyframe[])value.Clone();
            SortKeys();
        }
    }

    public int Length => keys.Length;

    public Keyframe this[int index] => keys[index];

    public CurveWrapMode PreWrapMode { get => preWrapMode; set => preWrapMode = value; }

    public CurveWrapMode PostWrapMode { get => postWrapMode; set => postWrapMode = value; }

    /// <summary>Adds a key and returns its index (keys stay sorted by time); -1 if a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        int index = 0;
        while (index < keys.Length && keys[index].Time < key.Time)
        {
            index++;
        }
        if (index < keys.Length && keys[index].Time == key.Time)
        {
            return -1;
        }
        var next = new Keyframe[keys.Length + 1];
        Array.Copy(keys, 0, next, 0, index);
        next[index] = key;
        Array.Copy(keys, index, next, index + 1, keys.Length - index);
        keys = next;
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Replaces the key at <paramref name="index"/> and returns its new index (keys stay sorted).</summary>
    public int MoveKey(int index, Keyframe key)
    {
        if ((uint)index >= (uint)keys.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The curve has {keys.Length} keys.");
        }
        keys[index] = key;
        SortKeys();
        return Array.IndexOf(keys, key);
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)keys.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The curve has {keys.Length} keys.");
        }
        var next = new Keyframe[keys.Length - 1];
        Array.Copy(keys, 0, next, 0, index);
        Array.Copy(keys, index + 1, next, index, keys.Length - index - 1);
        keys = next;
    }

    /// <summary>The curve's value at <paramref name="time"/> (0 for a curve without keys).</summary>
    public float Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0)
        {
            return 0f;
        }
        if (k.Length == 1 || float.IsNaN(time))
        {
            return k[0].Value;
        }
        float first = k[0].Time;
        float last = k[^1].Time;
        if (time < first)
        {
            time = Wrap(time, first, last, preWrapMode);
        }
        else if (time > last)
        {
            time = Wrap(time, first, last, postWrapMode);
        }
        if (time <= first)
        {
            return k[0].Value;
        }
        if (time >= last)
        {
            return k[^1].Value;
        }
        int i = FindSegment(k, time);
        return Hermite(k[i], k[i + 1], time);
    }

    private static float Wrap(float time, float first, float last, CurveWrapMode mode)
    {
        float span = last - first;
        if (span <= 0f)
        {
            return first;
        }
        switch (mode)
        {
            case CurveWrapMode.Loop:
                {
                    float local = (time - first) % span;
                    if (local < 0f)
                    {
                        local += span;
                    }
                    return first + local;
                }
            case CurveWrapMode.PingPong:
                {
                    float local = (time - first) % (2f * span);
                    if (local < 0f)
                    {
                        local += 2f * span;
                    }
                    return first + (local <= span ? local : (2f * span) - local);
                }
            default:
                return time < first ? first : last;
        }
    }

    // Index i of the segment [keys[i], keys[i + 1]] that holds time (first < time < last).
    private static int FindSegment(Keyframe[] k, float time)
    {
        int lo = 0;
        int hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f)
        {
            return b.Value;
        }
        float m0 = a.OutTangent;
        float m1 = b.InTangent;
        if (float.IsInfinity(m0) || float.IsInfinity(m1) || float.IsNaN(m0) || float.IsNaN(m1))
        {
            return a.Value;
        }
        float s = (time - a.Time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = (2f * s3) - (3f * s2) + 1f;
        float h10 = s3 - (2f * s2) + s;
        float h01 = (-2f * s3) + (3f * s2);
        float h11 = s3 - s2;
        return (h00 * a.Value) + (h10 * dt * m0) + (h01 * b.Value) + (h11 * dt * m1);
    }

    private void SortKeys()
    {
        for (int i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j].Time > key.Time)
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = key;
        }
    }
}
