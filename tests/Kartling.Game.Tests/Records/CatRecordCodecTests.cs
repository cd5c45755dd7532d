using Kartling.Game;

namespace Kartling.Game.Tests;

/// <summary>The "cats", "alert" and "lastcat" records on their own: stored string to fields and back.</summary>
public class CatRecordCodecTests
{
    [Theory]
    [InlineData("a,0,1|b,12,0|c,0,0|", "a:0:1 b:12:0 c:0:0", "a,0,1|b,12,0|c,0,0|")]
    // Missing fields read as 0.
    [InlineData("a,5|", "a:5:0", "a,5,0|")]
    [InlineData("a|", "a:0:0", "a,0,0|")]
    // Letters and out-of-range numbers read as 0; empty fields are dropped, so later ones move up.
    [InlineData("a,x,1|b,,7|", "a:0:1 b:7:0", "a,0,1|b,7,0|")]
    [InlineData("a,99999999999,1|b,-2,1,9,9|", "a:0:1 b:0:1", "a,0,1|b,0,1|")]
    // Progress never reads below zero; any owned value but 0 reads as owned.
    [InlineData("a,-5,0|b,2147483647,-1|c,3,2|d,0,-2147483648|", "a:0:0 b:2147483647:1 c:3:1 d:0:1", "a,0,0|b,2147483647,1|c,3,1|d,0,1|")]
    [InlineData("a, 3 ,+1|", "a:3:1", "a,3,1|")]
    // Empty pieces and pieces of commas alone are no entries; ids are kept as stored, duplicates too.
    [InlineData("|||,,|a,,,|", "a:0:0", "a,0,0|")]
    [InlineData("a,1,0|a,2,1|", "a:1:0 a:2:1", "a,1,0|a,2,1|")]
    [InlineData("a,1,0", "a:1:0", "a,1,0|")]
    public void Cats_ParseGivesEntries_FormatWritesThemBack(string stored, string entries, string written)
    {
        var record = CatsRecord.Parse(stored)!;
        Assert.Equal(entries, string.Join(' ', record.entries.Select(e => $"{e.id}:{e.currentProgress}:{e.owned}")));
        Assert.Equal(written, record.Format());
    }

    [Theory]
    [InlineData("b|c|", new[] { "b", "c" }, "b|c|")]
    [InlineData("b||c", new[] { "b", "c" }, "b|c|")]
    [InlineData("b|b|", new[] { "b", "b" }, "b|b|")]
    [InlineData("|", new string[0], "")]
    public void Alert_ParseKeepsOrderAndDuplicates_FormatEndsEachWithTheSeparator(string stored, string[] ids, string written)
    {
        var record = AlertRecord.Parse(stored)!;
        Assert.Equal(ids, record.catIds);
        Assert.Equal(written, record.Format());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void NoRecord_GivesNone(string? stored)
    {
        Assert.Null(CatsRecord.Parse(stored));
        Assert.Null(AlertRecord.Parse(stored));
        Assert.Null(LastCatRecord.Parse(stored));
    }

    [Fact]
    public void Empty_AlertAndCats_FormatAsTheEmptyString()
    {
        Assert.Equal("", new AlertRecord().Format());
        Assert.Equal("", new CatsRecord().Format());
    }

    [Theory]
    [InlineData("tabby")]
    [InlineData("cat with spaces")]
    public void LastCat_IsTheIdAlone(string id)
    {
        Assert.Equal(id, LastCatRecord.Parse(id)!.catId);
        Assert.Equal(id, new LastCatRecord(id).Format());
    }
}
