using CatCup.Engine;

namespace CatCup.Fuzz.Tests.Fuzzing;

/// <summary>One reader under fuzzing: its valid seed files and the check of what it made of an input.</summary>
public interface IFuzzTarget
{
    string Name { get; }

    /// <summary>Valid files the mutations start from.</summary>
    IReadOnlyList<byte[]> Seeds { get; }

    /// <summary>Mutations that know the format (class names, type codes, nesting); may be empty.</summary>
    IReadOnlyList<Func<byte[], Random, byte[]>> FormatMutations => [];

    /// <summary>
    /// Reads <paramref name="input"/> and throws <see cref="FuzzFailure"/> unless the outcome is one the reader
    /// documents (a valid record, or the error naming the key or file). <paramref name="log"/> holds what the
    /// reader logged. Any other exception escaping counts as a failure too.
    /// </summary>
    void Run(byte[] input, IReadOnlyList<LogEntry> log);

    /// <summary>The most a single read may allocate: tied to the input's size, never to a length it declares.</summary>
    long AllocationBound(int inputLength) => (1 << 20) + (32L * inputLength);
}

/// <summary>An outcome the reader does not document.</summary>
public sealed class FuzzFailure(string message) : Exception(message);
