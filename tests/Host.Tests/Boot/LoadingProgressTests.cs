/*
 * Pins the text that loading progress is reported in: the seconds, the JSON record and the ids of
 * the key points. The record is compared both with JsonRecord's output and with a literal string,
 * so a change common to both writers would still show.
 */
using Engine;

namespace Host.Tests.Boot;

public class LoadingProgressTests
{
    /// <summary>
    /// Rounding counts significant digits, not decimals: 123.456789 keeps four decimals as
    /// 123.4568, while a third keeps seven. Very small values switch to exponent form.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(0.5f, "0.5")]
    [InlineData(1.25f, "1.25")]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(123.456789f, "123.4568")]
    [InlineData(0.00001f, "1E-05")]
    public void Seconds_are_written_with_at_most_seven_significant_digits(float seconds, string text) =>
        Assert.Equal(text, LoadingProgress.FormatSeconds(seconds));

    // The record is written by hand for the boot's sake; it must read exactly as the record writer would
    // write the same three fields, escaping included.
    [Theory]
    [InlineData(2, "GetCatalogVersion", "wifi")]
    [InlineData(-7, "quote \" and back\\slash", "4g")]
    [InlineData(int.MaxValue, "tab\tnew\nline\u0001", "")]
    [InlineData(0, "游戏 <b>&amp;</b> 'x'", "wifi")]
    [InlineData(12, "lone surrogate \ud800 end", "4g")]
    public void The_progress_record_reads_as_the_record_writer_writes_it(int id, string name, string network) =>
        Assert.Equal(JsonRecord.Serialize(new OrderedDictionary<string, object?> { ["initid"] = id, ["initname"] = name, ["network"] = network }),
            LoadingProgress.ProgressRecordJson(id, name, network));

    [Fact]
    public void The_progress_record_names_id_name_and_network()
    {
        Assert.Equal("{\"initid\":2,\"initname\":\"GetCatalogVersion\",\"network\":\"wifi\"}",
            LoadingProgress.ProgressRecordJson(2, "GetCatalogVersion", "wifi"));
        // The network kind depends on the machine running the test, so either value is accepted.
        Assert.Contains(LoadingProgress.NetworkKind(), new[] { "wifi", "4g" });
    }

    [Fact]
    public void Key_point_ids_leave_six_unused()
    {
        // The values must come in ascending order, 1 to 5 and then 7 to 12, because the sequences
        // are compared in order.
        Assert.Equal(Enumerable.Range(1, 12).Where(i => i != 6), LoadingProgress.KeyPointToId.Values);
        Assert.Equal(5, LoadingProgress.KeyPointToId["EnterPreload"]);
    }
}
