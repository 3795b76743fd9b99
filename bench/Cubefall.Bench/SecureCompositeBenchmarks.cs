using System.Numerics;
using BenchmarkDotNet.Attributes;
using SecureVariables;

namespace Cubefall.Bench;

/// <summary>
/// Reads and writes of the composite holders and of the scalar holders other than the integer: a read
/// unscrambles every component, a write draws one fresh key and reuses it for the other components.
/// Reads sum a table of different holders so that the work cannot be lifted out of the loop.
/// </summary>
[MemoryDiagnoser]
public class SecureCompositeBenchmarks
{
    private const int COUNT = 256;

    private readonly SecureVector2[] _vector2s = new SecureVector2[COUNT];
    private readonly SecureVector3[] _vector3s = new SecureVector3[COUNT];
    private readonly SecureVector3Int[] _vector3Ints = new SecureVector3Int[COUNT];
    private readonly SecureQuaternion[] _quaternions = new SecureQuaternion[COUNT];
    private readonly SecureDouble[] _doubles = new SecureDouble[COUNT];
    private SecureVector2Int _vector2Int;
    private SecureVector3 _vector3;
    private SecureVector3Int _vector3Int;
    private SecureQuaternion _quaternion;
    private SecureFloat _float;
    private SecureBool _bool;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < COUNT; i++)
        {
            _vector2s[i] = new SecureVector2(i, -i);
            _vector3s[i] = new SecureVector3(i, 2f * i, -i);
            _vector3Ints[i] = new SecureVector3Int(i, 2 * i, -i);
            _quaternions[i] = new SecureQuaternion(new Quaternion(i, 0.5f, -i, 1f));
            _doubles[i] = i * 0.25;
        }
    }

    [Benchmark(OperationsPerInvoke = COUNT)]
    public float Vector2Read()
    {
        var sum = 0f;
        foreach (var holder in _vector2s)
        {
            sum += holder.Value.Y;
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = COUNT)]
    public float Vector3Read()
    {
        var sum = 0f;
        foreach (var holder in _vector3s)
        {
            sum += holder.Value.Z;
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = COUNT)]
    public int Vector3IntRead()
    {
        var sum = 0;
        foreach (var holder in _vector3Ints)
        {
            sum += holder.Value.Z;
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = COUNT)]
    public float QuaternionRead()
    {
        var sum = 0f;
        foreach (var holder in _quaternions)
        {
            sum += holder.Value.W;
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = COUNT)]
    public double DoubleRead()
    {
        var sum = 0d;
        foreach (var holder in _doubles)
        {
            sum += holder.Value;
        }

        return sum;
    }

    [Benchmark]
    public void Vector2IntWrite() => _vector2Int = new SecureVector2Int(++_next, 2);

    [Benchmark]
    public void Vector3Write() => _vector3.Set(++_next, 2f, 3f);

    [Benchmark]
    public void Vector3IntWrite() => _vector3Int.Set(++_next, 2, 3);

    [Benchmark]
    public void QuaternionWrite() => _quaternion.Set(++_next, 0f, 0f, 1f);

    /// <summary>Reads the whole vector, changes one component and scrambles all of it again.</summary>
    [Benchmark]
    public void Vector3ComponentWrite() => _vector3[1] = ++_next;

    [Benchmark]
    public void FloatWrite() => _float = ++_next;

    [Benchmark]
    public void BoolWrite() => _bool = (++_next & 1) == 0;
}
