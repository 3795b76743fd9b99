/*
 * Pins the text format of the cloud record: base64 over JSON, with keys in a fixed order and
 * default values left out. Writing and reading are tested without a scene, and the captured log
 * shows which path was taken. Texts that cannot be read must leave the record's values untouched.
 */
using System.Text;
using Cubefall.Engine;

namespace Cubefall.Tests.Cloud;

public sealed class CloudSaveDataTests
{
    private static string Base64(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    [Fact]
    public void The_cloud_text_is_base64_of_the_json_of_the_record_in_key_order_without_defaults()
    {
        using var log = ConsoleLog.Capture();

        var text = new CloudSaveData("eyJzY29yZSI6NX0=", 300, 0, 4).SaveToString();

        // The best score of 0 is a default, so its key is missing between Score and SaveCounter.
        Assert.Equal(Base64("{\"SaveString\":\"eyJzY29yZSI6NX0=\",\"Score\":300,\"SaveCounter\":4}"), text);
        Assert.Equal(["CloudSaveData. SaveToString", "CloudSaveData. SaveToString. Finished"], log.Messages);
    }

    [Fact]
    public void A_record_reads_back_ignoring_unknown_keys_and_taking_defaults_for_missing_ones()
    {
        var record = new CloudSaveData();
        using var log = ConsoleLog.Capture();

        // The keys are out of order and one is unknown; fields are matched by name and the absent
        // two stay at their defaults.
        record.LoadFromString(Base64("{\"BestScore\":900,\"Future\":\"x\",\"Score\":120}"));

        Assert.Equal(("", 120, 900, 0), (record.SaveString, record.Score, record.BestScore, record.SaveCounter));
        Assert.Contains("CloudSaveData. LoadFromString. Finished", log.Messages);
    }

    [Fact]
    public void An_empty_record_writes_the_empty_text()
    {
        using var log = ConsoleLog.Capture();

        Assert.Equal("", new CloudSaveData().SaveToString());
        Assert.Equal(["CloudSaveData. SaveToString", "Save data is null or empty"], log.Messages);
    }

    [Fact]
    public void A_text_that_is_not_base64_logs_its_two_lines_and_the_record_keeps_its_values()
    {
        var record = new CloudSaveData("kept", 1, 2, 3);
        // Values other than the defaults reveal a failed load that resets the record.
        using var log = ConsoleLog.Capture();

        record.LoadFromString("not base64 at all!");

        Assert.Single(log.Errors, e => e.StartsWith("Load exception: ", StringComparison.Ordinal) && e.Contains(". Stacktrace: ", StringComparison.Ordinal));
        Assert.Equal("Loading is failed. Saving will be skip. All next progress will be lost.", log.Messages.Last());
        Assert.Equal(("kept", 1, 2, 3), (record.SaveString, record.Score, record.BestScore, record.SaveCounter));
    }

    [Theory]
    [InlineData("", "CloudSaveData. stringData is empty")]
    [InlineData("bnVsbA==", "data is null")]
    [InlineData("e30=", "data is null")]
    public void Empty_and_non_record_texts_only_log(string text, string line)
    {
        var record = new CloudSaveData();
        using var log = ConsoleLog.Capture();

        record.LoadFromString(text);

        // The exact list also proves that no Finished line follows.
        Assert.Equal([line], log.Messages);
        Assert.Equal(0, record.Score);
    }
}
