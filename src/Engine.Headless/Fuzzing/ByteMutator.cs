namespace Engine.Headless;

/// <summary>
/// Deterministic mutations of sample files for fuzz loops: bit flips, bytes and 32-bit fields set to edge
/// values (both byte orders), truncation, inserted and repeated runs. The same seed gives the same inputs.
/// </summary>
public sealed class ByteMutator(int seed)
{
    private static readonly uint[] EdgeInts = [0, 1, 0x7F, 0x80, 0xFF, 0x7FFF, 0x8000, 0xFFFF, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF, 0x00FFFFFF];
    private static readonly byte[] EdgeBytes = [0x00, 0x01, 0x7F, 0x80, 0xFE, 0xFF];

    private readonly Random _rng = new(seed);

    /// <summary>A mutated copy of <paramref name="sample"/> (one to four changes).</summary>
    public byte[] Mutate(byte[] sample)
    {
        var data = (byte[])sample.Clone();
        var changes = 1 + _rng.Next(4);
        for (var i = 0; i < changes; i++) data = MutateOnce(data);
        return data;
    }

    private byte[] MutateOnce(byte[] d)
    {
        if (d.Length == 0) return [(byte)_rng.Next(256)];
        var at = _rng.Next(d.Length);
        switch (_rng.Next(7))
        {
            case 0:
                d[at] ^= (byte)(1 << _rng.Next(8));
                return d;
            case 1:
                d[at] = EdgeBytes[_rng.Next(EdgeBytes.Length)];
                return d;
            case 2:
            {
                var v = EdgeInts[_rng.Next(EdgeInts.Length)];
                var bigEndian = _rng.Next(2) == 0;
                for (var k = 0; k < 4 && at + k < d.Length; k++)
                    d[at + k] = (byte)(bigEndian ? v >> (24 - 8 * k) : v >> (8 * k));
                return d;
            }
            case 3:
                return d[..at];
            case 4:
            {
                var run = new byte[1 + _rng.Next(16)];
                _rng.NextBytes(run);
                return [.. d[..at], .. run, .. d[at..]];
            }
            case 5:
            {
                var len = Math.Min(1 + _rng.Next(64), d.Length - at);
                return [.. d[..(at + len)], .. d[at..(at + len)], .. d[(at + len)..]];
            }
            default:
                d[at] = (byte)_rng.Next(256);
                return d;
        }
    }
}
