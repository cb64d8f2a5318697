using Rotorline.Engine;
using Xunit;

namespace Rotorline.Engine.Tests.Core;

/// <summary>The local word list that keeps offensive words off the drones' nameplates.</summary>
public class ProfanityFilterTests
{
    [Theory]
    [InlineData("Shit", "****")]                 // any case
    [InlineData("5H1T", "****")]                 // look-alike digits
    [InlineData("$h1t-head", "****-head")]       // a sign for a letter; the rest of the name kept
    [InlineData("xxFuckxx", "xx****xx")]         // a strong word inside a longer name
    [InlineData("FuckShit", "********")]         // two in one name
    [InlineData("a55", "***")]                   // a whole word in look-alikes
    [InlineData("ass.man", "***.man")]           // a whole word between separators
    [InlineData("Glass", "Glass")]               // a short word inside an innocent one stays
    [InlineData("Cockpit", "Cockpit")]
    [InlineData("therapist", "therapist")]
    [InlineData("Ace_Pilot", "Ace_Pilot")]
    [InlineData("", "")]
    public void TheShippedList_ReplacesEachOffendingWord_AndLeavesInnocentNames(string text, string expected)
    {
        using var t = new TestHost();
        Assert.Equal(expected, t.Host.Services.ProfanityFilter.Filter(text));
        Assert.Equal(0, t.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void TheList_ReadsCommentsAndBothKindsOfWord_AndAMissingListRefusesNothingWithOneWarning()
    {
        using var t = new TestHost();
        var filter = new WordListProfanityFilter("""
            # a comment
            grot*    # anywhere
            G0B      # a whole word, written in look-alikes

            """);
        Assert.Equal(2, filter.WordCount);
        Assert.Equal("x****x gobs-**** ***", filter.Filter("xGROTx gobs-grot gob"));

        var missing = new WordListProfanityFilter(() => null);
        Assert.Equal("grot", missing.Filter("grot"));
        Assert.Equal("grot", missing.Filter("grot"));
        Assert.Equal(1, t.Log.Count(LogLevel.Warning));
    }
}
