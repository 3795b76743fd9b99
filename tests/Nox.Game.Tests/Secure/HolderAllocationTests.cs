/*
 * Checks that using the value holders puts nothing on the managed heap. Both tests work alike: a
 * helper runs a few rounds unmeasured, the thread's allocation counter is read, the same helper
 * runs many rounds, and the counter must not have moved. The helpers return a total that the tests
 * assert on, so the reads feed a checked result.
 */
using System.Numerics;
using Cubefall.Engine;
using SecureVariables;

namespace Nox.Game.Tests.Secure;

public class HolderAllocationTests
{
    private const int ROUNDS = 1000;

    [Fact]
    public void Reading_a_SecureInt_allocates_nothing()
    {
        SecureInt score = 12345;
        // The ten unmeasured rounds take the one-time costs of first use, such as static set-up,
        // which would otherwise count as allocation by the reads.
        var sum = ReadInts(score, 10);

        var before = GC.GetAllocatedBytesForCurrentThread();
        sum += ReadInts(score, ROUNDS);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The message is interpolated after the difference was taken, so its own string is not
        // part of the measurement.
        Assert.True(allocated == 0, $"expected 0 bytes allocated by {ROUNDS} reads, got {allocated}");
        Assert.Equal(12345L * (ROUNDS + 10), sum);
    }

    [Fact]
    public void Making_copying_and_reading_number_and_composite_holders_allocates_nothing()
    {
        var checksum = Exercise(10);

        var before = GC.GetAllocatedBytesForCurrentThread();
        checksum += Exercise(ROUNDS);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"expected 0 bytes allocated, got {allocated}");
        Assert.NotEqual(0d, checksum);
    }

    /// <summary>
    /// The holder is passed as its own type; going through object or an interface would box it and
    /// break the zero count.
    /// </summary>
    private static long ReadInts(SecureInt holder, int rounds)
    {
        long sum = 0;
        for (var i = 0; i < rounds; i++)
        {
            sum += holder.Value;
        }

        return sum;
    }

    private static double Exercise(int rounds)
    {
        double checksum = 0;
        for (var i = 0; i < rounds; i++)
        {
            SecureInt number = i;
            var copy = number;
            SecureLong wide = copy;
            SecureDouble real = wide;
            // Alternates true and false by the lowest bit of i, so both values are written.
            SecureBool flag = (i & 1) == 0;
            SecureChar letter = 'Я';
            var flat = new SecureVector2(i, 1f);
            var grid = new SecureVector2Int(i, 2);
            var space = new SecureVector3(i, 2f, 3f);
            var cell = new SecureVector3Int(i, 2, 3);
            var rotation = new SecureQuaternion(Quaternion.Identity);
            space.x = 4f;
            // Clamp changes the cell in place: from i = 11 on, x is brought back to 10.
            cell.Clamp(Vector3Int.Zero, new Vector3Int(10, 10, 10));
            var spaceCopy = space;

            checksum += copy + wide.Value + real.Value + (flag ? 1 : 0) + letter + flat.x + grid.Value.X
                + spaceCopy.magnitude + cell.Value.Z + rotation.w + (space == spaceCopy ? 1 : 0);
        }

        return checksum;
    }
}
