namespace Cubefall.Engine.Tests;

/// <summary>A missing object that should be there is named in the log once per reader, and the reader goes on.</summary>
public sealed class RequiredTests
{
    private sealed class Manager;

    [Fact]
    public void A_missing_object_is_logged_once_per_reader_and_a_present_one_passes_through()
    {
        var reader = "Reader" + Guid.NewGuid().ToString("N");
        var other = "Other" + Guid.NewGuid().ToString("N");
        var present = new Manager();

        using var log = ConsoleLog.Capture();
        Assert.Same(present, Required.Of(present, reader));
        Assert.Empty(log.Errors);

        for (var frame = 0; frame < 3; frame++)
        {
            Assert.Null(Required.Of<Manager>(null, reader));
        }

        Assert.Null(Required.Of<Manager>(null, other));
        Assert.Equal(
            [$"Manager is missing: {reader} goes on without it.", $"Manager is missing: {other} goes on without it."],
            log.Errors.Where(e => e.Contains(reader, StringComparison.Ordinal) || e.Contains(other, StringComparison.Ordinal)));
    }
}
