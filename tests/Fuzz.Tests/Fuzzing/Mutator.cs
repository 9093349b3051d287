/*
 * Turns a seed into a damaged input through one to six random rounds, each working on the result
 * of the one before. A round applies either one of the caller's format-aware mutations or a single
 * byte-level change. Byte-level changes work on a copy, so the seed arrays, which are shared by
 * all inputs, keep their content.
 */
using System.Buffers.Binary;

namespace CatCup.Fuzz.Tests.Fuzzing;

/// <summary>Byte-level mutations: flips, interesting values, huge lengths, truncation, insertion, splicing.</summary>
public static class Mutator
{
    private static readonly int[] InterestingInts =
        [0, 1, -1, 2, 127, 128, 255, 256, 0x7FFF, 0x8000, 0xFFFF, 0x10000, 0x7FFFFFFF, int.MinValue, 0x7FFFFFF0, 0x40000000, 100_000_000];

    private static readonly byte[] InterestingBytes = [0, 1, 0x7F, 0x80, 0xFF, 0xFE, 0x20, 0x0F];

    public static byte[] Mutate(byte[] seed, IReadOnlyList<byte[]> seeds, IReadOnlyList<Func<byte[], Random, byte[]>> formatMutations, Random random)
    {
        var data = seed;
        // Half the draws allow up to two rounds and half up to six, so one and two rounds come up
        // a third of the time each (1/4 + 1/12). Many inputs thus stay close enough to a valid
        // file to get past a reader's first checks.
        var rounds = 1 + random.Next(random.Next(2) == 0 ? 2 : 6);
        for (var i = 0; i < rounds; i++)
        {
            // Format mutations can rely on getting at least one byte.
            if (formatMutations.Count > 0 && data.Length > 0 && random.Next(4) == 0)
            {
                data = formatMutations[random.Next(formatMutations.Count)](data, random);
                continue;
            }

            data = Once(data, seeds, random);
        }

        return data;
    }

    private static byte[] Once(byte[] data, IReadOnlyList<byte[]> seeds, Random random)
    {
        // An earlier round may have cut everything away, and the cases below index into the array,
        // which would throw on an empty one.
        if (data.Length == 0)
        {
            return [(byte)random.Next(256)];
        }

        var copy = (byte[])data.Clone();
        switch (random.Next(10))
        {
            case 0:
                copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
                return copy;
            case 1:
                copy[random.Next(copy.Length)] = InterestingBytes[random.Next(InterestingBytes.Length)];
                return copy;
            case 2:
            case 3:
                // A length or count field pushed to a huge or odd value.
                if (copy.Length >= 4)
                {
                    // The highest start is Length - 4, so the four bytes always fit.
                    var at = random.Next(copy.Length - 3);
                    var value = InterestingInts[random.Next(InterestingInts.Length)];
                    // One time in three the value is shifted by -2 to 2, which turns 0x10000 into
                    // anything from 0xFFFE to 0x10002 and probes both sides of a limit.
                    BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(at), random.Next(3) == 0 ? value + random.Next(-2, 3) : value);
                }

                return copy;
            case 4:
                // Keeps 0 to Length - 1 bytes, so at least one is lost.
                return copy[..random.Next(copy.Length)];
            case 5:
                {
                    // The + 1 lets the insertion fall after the last byte.
                    var at = random.Next(copy.Length + 1);
                    var extra = new byte[1 + random.Next(random.Next(2) == 0 ? 4 : 64)];
                    random.NextBytes(extra);
                    return [.. copy.AsSpan(0, at), .. extra, .. copy.AsSpan(at)];
                }

            case 6:
                {
                    var from = random.Next(copy.Length);
                    // Removes 1 to 64 bytes, fewer when the end of the data is nearer.
                    var length = Math.Min(copy.Length - from, 1 + random.Next(64));
                    return [.. copy.AsSpan(0, from), .. copy.AsSpan(from + length)];
                }

            case 7:
                {
                    // A run of the file repeated in place.
                    var from = random.Next(copy.Length);
                    var length = Math.Min(copy.Length - from, 1 + random.Next(256));
                    var at = random.Next(copy.Length + 1);
                    return [.. copy.AsSpan(0, at), .. copy.AsSpan(from, length), .. copy.AsSpan(at)];
                }

            case 8:
                {
                    // Splice: this file's head, another seed's tail.
                    var other = seeds[random.Next(seeds.Count)];
                    var cut = random.Next(copy.Length + 1);
                    // Drawn independently of cut, so the joined file's offsets and declared
                    // lengths rarely agree.
                    var otherCut = other.Length == 0 ? 0 : random.Next(other.Length);
                    return [.. copy.AsSpan(0, cut), .. other.AsSpan(otherCut)];
                }

            default:
                {
                    var at = random.Next(copy.Length);
                    var length = Math.Min(copy.Length - at, 1 + random.Next(8));
                    random.NextBytes(copy.AsSpan(at, length));
                    return copy;
                }
        }
    }
}
