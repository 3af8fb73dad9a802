using System.Globalization;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Input;

/// <summary>
/// A new player's first lesson in the real window done with real key presses (xdotool) alone, no mouse
/// button pressed at all: each step is done by what its own words say, to "You're ready!" and the game
/// after it. Setting TARNWICK_LESSON_SHOTS to a folder keeps a picture of every step there.
/// </summary>
public sealed class LessonKeysWindowTests : IDisposable
{
    private const int Seed = 78;
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-lesson-keys-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private static (int Row, int Column) Pair(string text)
    {
        var parts = text.Split(',');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Arrow presses from the keys' target to the place, each one seen taken before the next.</summary>
    private static void SteerTo(GameProcess game, (int Row, int Column) place)
    {
        for (var guard = 0; guard < 30; guard++)
        {
            var at = Pair(game.State()["cursor"]);
            if (at == place) return;
            var key = at.Column < place.Column ? "Right" : at.Column > place.Column ? "Left" : at.Row < place.Row ? "Up" : "Down";
            game.Key(key);
            game.WaitFor(s => s["cursor"] != $"{at.Row},{at.Column}", "the target to move with " + key);
        }
        throw new Xunit.Sdk.XunitException($"the target never reached {place}");
    }

    [SkippableFact]
    public void TheFirstLessonIsDoneWithTheKeyboardAloneByWhatItSays()
    {
        Display.Require();
        var shots = Environment.GetEnvironmentVariable("TARNWICK_LESSON_SHOTS");
        using var game = new GameProcess(_data, Seed, 450, 844);
        game.WaitForSettled("Menu");
        // Play has the focus on the menu.
        game.Key("Return");
        game.WaitFor(s => s["state"] == "Tutorial" && s["lesson"] == "0", "the lesson's first step");

        var done = 0;
        while (true)
        {
            var s = game.WaitFor(s => s["state"] is "GameWait" or "GamePlay" || (s["state"] == "Tutorial" && s["settled"] == "1"),
                "a settled lesson step or the game after it");
            if (s["state"] != "Tutorial") break;
            var step = int.Parse(s["lesson"], CultureInfo.InvariantCulture);
            var text = s["lesson_text"];
            if (shots is not null) game.Screenshot().SavePng(Path.Combine(shots, $"lesson-keys-{step:00}.png"));
            // After the first key the lesson speaks of keys, never of dragging or tapping.
            if (done > 0)
            {
                Assert.Equal("Keys", s["input"]);
                Assert.DoesNotContain("rag", text);
                Assert.DoesNotContain("ap ", text);
            }
            switch (s["action"])
            {
                case "Tap":
                    game.Key("Return");
                    break;
                case "DragBlock":
                    // "Press 3 or Tab ...": the number key it names.
                    var digit = text.First(char.IsAsciiDigit).ToString();
                    game.Key(digit);
                    var drop = game.WaitForSettled(n => n["state"] == "Tutorial" && n["lesson"] == (step + 1).ToString(CultureInfo.InvariantCulture), $"the drop step after key {digit}");
                    Assert.Equal("piece", drop["held"]);
                    if (drop.TryGetValue("place", out var place))
                    {
                        Assert.Contains("arrows", drop["lesson_text"], StringComparison.OrdinalIgnoreCase);
                        SteerTo(game, Pair(place));
                        game.WaitForRest("the piece over its place");
                        game.Key("Return");
                    }
                    else
                    {
                        Assert.Contains("Press B", drop["lesson_text"]);
                        game.Key("b");
                    }
                    break;
                case "DragAxe":
                    Assert.Contains("Press X", text);
                    game.Key("x");
                    var strike = game.WaitForSettled(n => n["state"] == "Tutorial" && n["lesson"] == (step + 1).ToString(CultureInfo.InvariantCulture), "the axe's strike step");
                    Assert.Equal("axe", strike["held"]);
                    SteerTo(game, Pair(strike["place"]));
                    game.WaitForRest("the axe over its square");
                    game.Key("Return");
                    break;
                default:
                    throw new Xunit.Sdk.XunitException($"step {step} waits for {s["action"]} with nothing held");
            }
            done++;
            var held = s["action"] == "Tap" ? step : step + 1;
            var now = game.WaitFor(n => (n["state"] == "Tutorial" && n["lesson"] != held.ToString(CultureInfo.InvariantCulture) && n["lesson"] != step.ToString(CultureInfo.InvariantCulture))
                || n["state"] is not ("Tutorial" or "TutorialWait"), $"step {step} to be done");
            // A refused drop would bring its drag step back.
            if (now["state"] == "Tutorial") Assert.True(int.Parse(now["lesson"], CultureInfo.InvariantCulture) > step, $"step {step} went back");
        }

        game.WaitFor(s => s["ready"] == "1", "\"You're ready!\"");
        if (shots is not null) game.Screenshot().SavePng(Path.Combine(shots, "lesson-keys-ready.png"));
        var after = game.WaitForSettled("GamePlay");
        Assert.Equal("-1", after["lesson"]);
        Assert.True(done >= 10, $"only {done} steps were done");

        // The game after it plays on from the keys: a piece taken and put back, the back key pauses.
        game.Key("1");
        game.WaitFor(s => s["held"] == "piece", "a piece taken in the game");
        game.Key("Escape");
        game.WaitFor(s => s["held"] == "none" && s["slots_home"] == "1", "the piece put back");
        game.Key("Escape");
        game.WaitForState("Pause");
    }
}
