using System.Buffers.Binary;
using System.Text;

namespace Schoolday.Engine.Scenes;

/// <summary>
/// Reads the values of a kept plan from its bytes without ever throwing: a read past the end or a
/// value that cannot be what was written marks the input damaged (with the first reason) and
/// returns a harmless default, and the decoder stops at its next check of <see cref="Damaged"/>.
/// </summary>
internal sealed class PlanInput(byte[] bytes, int start)
{
    private readonly Utf8StringPool _strings = new();
    private int _at = start;

    /// <summary>Why the bytes cannot be a plan; null while nothing is wrong.</summary>
    public string? Damage { get; private set; }

    public bool Damaged => Damage is not null;

    /// <summary>Whether every byte was read.</summary>
    public bool AtEnd => _at == bytes.Length;

    public int Left => bytes.Length - _at;

    /// <summary>Marks the input damaged; the first reason is kept. Returns <paramref name="fallback"/> for the caller's read.</summary>
    public T Fail<T>(string reason, T fallback)
    {
        Damage ??= reason;
        return fallback;
    }

    public bool Fail(string reason) => Fail(reason, false);

    private ReadOnlySpan<byte> Take(int count)
    {
        if (Damaged || count > Left)
        {
            Fail("it ends early");
            return ReadOnlySpan<byte>.Empty;
        }
        var span = bytes.AsSpan(_at, count);
        _at += count;
        return span;
    }

    public byte Byte() => Take(1) is [var b] ? b : (byte)0;

    public int Int32() => Take(4) is { Length: 4 } s ? BinaryPrimitives.ReadInt32LittleEndian(s) : 0;

    public long Int64() => Take(8) is { Length: 8 } s ? BinaryPrimitives.ReadInt64LittleEndian(s) : 0;

    public double Double() => Finite(Take(8) is { Length: 8 } s ? BinaryPrimitives.ReadDoubleLittleEndian(s) : 0);

    /// <summary>A number; a scene file holds only finite ones.</summary>
    public float Single() => (float)Finite(Take(4) is { Length: 4 } s ? BinaryPrimitives.ReadSingleLittleEndian(s) : 0);

    private double Finite(double value) => double.IsFinite(value) ? value : Fail("it holds a number that is not finite", 0);

    public bool Boolean() => Byte() switch
    {
        0 => false,
        1 => true,
        var b => Fail($"a flag of {b}", false),
    };

    /// <summary>A count of items that each take at least one byte, so more than the bytes left is damage.</summary>
    public int Count()
    {
        int count = Int32();
        return count >= 0 && count <= Left ? count : Fail($"a count of {count} with {Left} bytes left", 0);
    }

    /// <summary>An object index into a table of <paramref name="size"/>.</summary>
    public int Index(int size)
    {
        int index = Int32();
        return (uint)index < (uint)size ? index : Fail($"an object index of {index} among {size}", 0);
    }

    public string String()
    {
        int length = Count();
        var span = Take(length);
        if (Damaged) return "";
        if (!System.Text.Unicode.Utf8.IsValid(span)) return Fail("a text that is not UTF-8", "");
        return _strings.Get(span);
    }
}
