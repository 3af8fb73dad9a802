/*
 * Checks StoredRow.Shown, which takes only the name and date out of a row's UTF-8 JSON, against
 * reading the whole row through ServerJson. The tests go from rows the serializer wrote itself, to
 * hand-written rows with missing or reordered fields, to text that is no row at all. Together they
 * hold the short way of reading to the same answers, and the same kind of failure, as the full
 * one.
 */
using System.Text;
using System.Text.Json;
using Tarnwick.Server.Hosting;
using Tarnwick.Server.Store;

namespace Tarnwick.Server.Tests.Store;

public sealed class StoredRowTests
{
    [Theory]
    [InlineData("Ann", "2026-12-25")]
    // Escaped in the stored JSON: quotes, a backslash, letters outside ASCII, a name that looks like a key.
    [InlineData("Zoë \"Z\" \\o/", "2026-01-02")]
    [InlineData("date", "name")]
    public void A_pages_name_and_date_are_read_as_a_whole_row_would_read_them(string name, string date)
    {
        // The other fields are filled too, so Shown has to pass over numbers, a boolean and a long
        // string.
        var row = new StoredRow(name, date, 123456789, true, 87, new string('a', 64));
        var json = JsonSerializer.SerializeToUtf8Bytes(row, ServerJson.Default.StoredRow);
        Assert.Equal((name, date), StoredRow.Shown(json));
        Assert.Equal(row, JsonSerializer.Deserialize(json, ServerJson.Default.StoredRow));
    }

    [Theory]
    // Rows written before a field existed, or with fields in another order.
    [InlineData("""{"seed":1,"name":"Bo","finished":false,"actions":3}""", "Bo", null)]
    [InlineData("""{"digest":"ff","date":"2026-12-24","name":"Cy","seed":2,"finished":true,"actions":9}""", "Cy", "2026-12-24")]
    public void Fields_are_found_wherever_they_stand_and_a_missing_one_is_null(string json, string? name, string? date) =>
        Assert.Equal((name, date), StoredRow.Shown(Encoding.UTF8.GetBytes(json)));

    /// <summary>
    /// Text cut off inside a string, an array in place of an object, and no bytes at all. ThrowsAny
    /// also accepts types derived from JsonException, which the JSON reader may throw.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"Ann","date":"2026-12""")]
    [InlineData("""["Ann","2026-12-25"]""")]
    [InlineData("")]
    public void A_broken_row_throws_as_reading_the_whole_row_does(string json) =>
        Assert.ThrowsAny<JsonException>(() => StoredRow.Shown(Encoding.UTF8.GetBytes(json)));
}
