using BenchmarkDotNet.Attributes;
using SecureVariables;

namespace Cubefall.Bench;

/// <summary>
/// Reads and writes of protected integers against the plain integers they replace. Reads sum a table of
/// different holders so that the work cannot be lifted out of the loop; the figures are per holder.
/// </summary>
[MemoryDiagnoser]
public class SecureBenchmarks
{
    private const int COUNT = 1024;

    private readonly SecureInt[] _holders = new SecureInt[COUNT];
    private readonly int[] _plains = new int[COUNT];
    private SecureInt _holder;
    private int _plain;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < COUNT; i++)
        {
            _holders[i] = i * 7919;
            _plains[i] = i * 7919;
        }

        _holder = 123456;
        _plain = 123456;
    }

    [Benchmark(OperationsPerInvoke = COUNT)]
    public long PlainIntRead()
    {
        long sum = 0;
        foreach (var value in _plains)
        {
            sum += value;
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = COUNT)]
    public long SecureIntRead()
    {
        long sum = 0;
        foreach (var holder in _holders)
        {
            sum += holder.Value;
        }

        return sum;
    }

    [Benchmark]
    public void PlainIntWrite() => _plain = ++_next;

    [Benchmark]
    public void SecureIntWrite() => _holder = ++_next;

    /// <summary>Read, add and write back, as a score increment does.</summary>
    [Benchmark]
    public void SecureIntAdd() => _holder += 1;
}
