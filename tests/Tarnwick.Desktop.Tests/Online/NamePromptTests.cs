/*
 * Types text into a NamePrompt without any window and compares what it kept, first for filtering
 * and length, then for deletion.
 */
using Tarnwick.Desktop.Online;

namespace Tarnwick.Desktop.Tests.Online;

/// <summary>The name box takes only what a name may hold, so nothing that could hide or reorder text reaches the server.</summary>
public class NamePromptTests
{
    /// <summary>
    /// Characters that are not allowed are dropped one by one and the rest is kept: the tags around
    /// Ann lose their brackets and slash but leave both letters b. The alphabet stops at p, the
    /// sixteenth letter.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("Ann Lee", "Ann Lee")]
    [InlineData(" Ann", "Ann")]
    [InlineData("Ann  Lee", "Ann Lee")]
    [InlineData("a_b-c", "a_b-c")]
    [InlineData("Zoë 東京", "Zoë 東京")]
    [InlineData("Ann\u202Egel", "Anngel")]
    [InlineData("A\u200Dnn", "Ann")]
    [InlineData("Ann\n\t\u0007", "Ann")]
    [InlineData("<b>Ann</b>", "bAnnb")]
    [InlineData("Ann!?;'\"", "Ann")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnop")]
    public void Only_letters_digits_single_spaces_underscores_and_dashes_are_typed_up_to_sixteen(string typed, string kept)
    {
        var prompt = new NamePrompt();
        prompt.Type(typed);
        Assert.Equal(kept, prompt.Typed);
    }

    [Fact]
    public void Backspace_takes_off_a_whole_letter()
    {
        var prompt = new NamePrompt();
        // The ë is typed as e plus a combining mark, two chars. The second Backspace must remove
        // both.
        prompt.Type("Noe\u0308l");
        prompt.Backspace();
        prompt.Backspace();
        Assert.Equal("No", prompt.Typed);
        prompt.Backspace();
        prompt.Backspace();
        // Only two letters were left, so this third call meets an empty name and must do nothing.
        prompt.Backspace();
        Assert.Equal("", prompt.Typed);
    }
}
