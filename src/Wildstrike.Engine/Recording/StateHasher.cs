using System.Numerics;

namespace Wildstrike.Engine.Recording;

/// <summary>
/// A 64-bit FNV-1a hash fed field by field. Floats go in by their bits, so a difference in the last bit
/// shows up: a replay that is only nearly right is not right.
/// </summary>
public struct StateHasher
{
    const ulong Offset = 14695981039346656037UL;
    const ulong Prime = 1099511628211UL;

    ulong hash;
    bool started;

    public readonly ulong Value => started ? hash : Offset;

    public void Add(ulong v)
    {
        if (!started)
        {
            hash = Offset;
            started = true;
        }
        for (int i = 0; i < 8; i++)
        {
            hash ^= (byte)(v >> (i * 8));
            hash *= Prime;
        }
    }

    public void Add(int v) => Add(unchecked((ulong)(uint)v));

    public void Add(long v) => Add(unchecked((ulong)v));

    public void Add(bool v) => Add(v ? 1UL : 0UL);

    public void Add(float v) => Add(unchecked((ulong)(uint)BitConverter.SingleToInt32Bits(v)));

    public void Add(double v) => Add(unchecked((ulong)BitConverter.DoubleToInt64Bits(v)));

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }

    public void Add(string? s)
    {
        if (s == null)
        {
            Add(ulong.MaxValue);
            return;
        }
        Add(s.Length);
        foreach (char c in s)
            Add((int)c);
    }
}
