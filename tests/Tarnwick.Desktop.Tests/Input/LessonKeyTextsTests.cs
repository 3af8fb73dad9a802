using System.Numerics;
using Raylib_cs;
using Tarnwick.Desktop.Input;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Input;

/// <summary>
/// The lesson speaks of the controls in the player's hands: the keys after a key press, the pad after a
/// pad button, drag and tap after a touch or a mouse that is taken up; and it is playable by what it says.
/// </summary>
public class LessonKeyTextsTests
{
    private static HeadlessHost FirstLesson(int seed = 5)
    {
        var host = new HeadlessHost(seed: seed);
        host.Step(GameController.StartupDelay + 0.05f);
        Assert.Equal(EGameState.Menu, host.State);
        host.Tap("Menu/Play");
        Assert.True(host.StepUntil(() => host.State == EGameState.Tutorial && host.Game.Tutorial.CurrentStep == 0, 5f));
        host.Step(1f);
        return host;
    }

    private static string WindowText(HeadlessHost host) => host.Game.Tutorial._windowLabel!.Text;

    private static string ContinueText(HeadlessHost host) => ((Platform.Label)host.Game.Tutorial._continueCaptionSprite!).Text;

    private static void UntilReady(HeadlessHost host) =>
        Assert.True(host.StepUntil(() => host.State == EGameState.Tutorial, 5f), $"the lesson stalled at step {host.Game.Tutorial.CurrentStep}");

    /// <summary>Waits until the lesson has gone on from step <paramref name="from"/> and takes input again.</summary>
    private static void PastStep(HeadlessHost host, int from) =>
        Assert.True(host.StepUntil(() => host.State == EGameState.Tutorial && host.Game.Tutorial.CurrentStep != from, 5f),
            $"the lesson did not go on from step {from}");

    private static (int Row, int Column) TargetPlace(Tutorial lesson)
    {
        var at = lesson.Step!._additionalObjects[0]._obj1Position;
        return ((int)MathF.Round(at.Y / 60f) - 1, (int)MathF.Round(at.X / 60f) - 1);
    }

    private static readonly string[] PointerWords = ["drag", "Drag", "tap", "Tap"];

    /// <summary>The keys form says which number key to press; pressing it takes the very piece the step asks for.</summary>
    [Fact]
    public void TheWholeLessonIsPlayedByWhatItsKeyTextsSay()
    {
        using var host = FirstLesson();
        var keys = new BoardKeys(host);
        var lesson = host.Game.Tutorial;
        var last = lesson._tutorialSteps.Length - 1;
        keys.Press(KeyboardKey.LeftShift);
        // A modifier alone is not playing with the keys.
        Assert.Equal(InputKind.Pointer, host.Game.LastInput.Kind);
        var seen = 0;
        while (true)
        {
            UntilReady(host);
            var number = lesson.CurrentStep;
            var step = lesson.Step!;
            if (seen == 0) keys.Press(KeyboardKey.Down); // no piece held: moves nothing, but it is a key
            host.StepFrames(1);
            var text = WindowText(host);
            Assert.Equal(InputKind.Keys, lesson.TextsFor);
            foreach (var word in PointerWords)
                Assert.DoesNotContain(word, text);
            Assert.DoesNotContain(Tutorial.SlotKeyMark, text);
            seen++;
            switch (step._userAction)
            {
                case UserAction.Tap:
                    Assert.Equal("press Enter to continue", ContinueText(host));
                    keys.Press(KeyboardKey.Enter);
                    break;
                case UserAction.DragBlock:
                    // "Press 3 or Tab ...": the number named is the key that takes this step's piece.
                    var digit = text.First(char.IsAsciiDigit) - '0';
                    keys.Press(KeyboardKey.One + (digit - 1));
                    Assert.True(host.StepUntil(() => host.Game.Cursor.Holding, 1f), $"key {digit} did not take the piece of step {number}");
                    PastStep(host, number);
                    Assert.Equal(number + 1, lesson.CurrentStep);
                    if (lesson.Step!._userAction == UserAction.DropBlock && lesson.Step._additionalObjects[0]._obj1Position != WorldComtroller.BinTarget)
                    {
                        var (row, column) = TargetPlace(lesson);
                        keys.SteerTo(row, column);
                        host.Step(0.8f);
                        keys.Press(KeyboardKey.Enter);
                    }
                    else
                    {
                        Assert.Contains("Press B", WindowText(host));
                        keys.Press(KeyboardKey.B);
                    }
                    break;
                case UserAction.DragAxe:
                    Assert.Contains("Press X", text);
                    keys.Press(KeyboardKey.X);
                    PastStep(host, number);
                    Assert.Equal(UserAction.DropAxe, lesson.Step!._userAction);
                    Assert.Contains("Enter to strike", WindowText(host));
                    var square = TargetPlace(lesson);
                    keys.SteerTo(square.Row, square.Column);
                    host.Step(0.8f);
                    keys.Press(KeyboardKey.Enter);
                    break;
                default:
                    throw new Xunit.Sdk.XunitException($"step {number} waits for {step._userAction} with nothing held");
            }
            if (number == last) break;
            Assert.True(host.StepUntil(() => lesson.CurrentStep != number && lesson.CurrentStep != number + 1 || !lesson.IsRunning
                || (step._userAction == UserAction.Tap && lesson.CurrentStep == number + 1), 5f));
            if (step._userAction != UserAction.Tap) Assert.True(lesson.CurrentStep >= number + 2 || !lesson.IsRunning, $"the drop of step {number + 1} was refused");
        }
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 10f), "no game followed the lesson");
        Assert.True(seen >= 10, $"only {seen} steps were seen");
    }

    /// <summary>The pad's form of every step names pad buttons only, and those buttons do the step.</summary>
    [Fact]
    public void TheWholeLessonIsPlayedByWhatItsPadTextsSay()
    {
        using var host = FirstLesson(seed: 6);
        var lesson = host.Game.Tutorial;
        var play = new GamepadPlay(host.Game, new DialogKeys(host.Game));
        void Press(PadButtons button)
        {
            play.Step(new GamepadState(button), HeadlessHost.FrameStep);
            host.StepFrames(1);
            play.Step(new GamepadState(PadButtons.None), HeadlessHost.FrameStep);
            host.StepFrames(1);
        }
        void SteerTo((int Row, int Column) place)
        {
            var cursor = host.Game.Cursor;
            for (var guard = 0; guard < 40 && (cursor.Row, cursor.Column) != place; guard++)
                Press(cursor.Column < place.Column ? PadButtons.Right : cursor.Column > place.Column ? PadButtons.Left
                    : cursor.Row < place.Row ? PadButtons.Up : PadButtons.Down);
            Assert.Equal(place, (cursor.Row, cursor.Column));
            host.Step(0.8f);
        }
        var last = lesson._tutorialSteps.Length - 1;
        var seen = 0;
        while (true)
        {
            UntilReady(host);
            var number = lesson.CurrentStep;
            var step = lesson.Step!;
            // The pad's first button: Start, which pauses nothing in the lesson.
            if (seen++ == 0) Press(PadButtons.Start);
            host.StepFrames(1);
            var text = WindowText(host);
            Assert.Equal(InputKind.Pad, lesson.TextsFor);
            foreach (var word in PointerWords.Concat(["Enter", "Tab", "arrows", "Press B"]))
                Assert.DoesNotContain(word, text);
            switch (step._userAction)
            {
                case UserAction.Tap:
                    Assert.Equal("press A to continue", ContinueText(host));
                    Press(PadButtons.A);
                    break;
                case UserAction.DragBlock:
                    Assert.Contains("LB or RB", text);
                    Press(number % 2 == 0 ? PadButtons.LeftShoulder : PadButtons.RightShoulder);
                    PastStep(host, number);
                    if (lesson.Step!._additionalObjects[0]._obj1Position != WorldComtroller.BinTarget)
                    {
                        Assert.Contains("D-pad", WindowText(host));
                        SteerTo(TargetPlace(lesson));
                        Press(PadButtons.A);
                    }
                    else
                    {
                        Assert.Contains("Press Y", WindowText(host));
                        Press(PadButtons.Y);
                    }
                    break;
                case UserAction.DragAxe:
                    Press(PadButtons.X);
                    PastStep(host, number);
                    Assert.Contains("A to strike", WindowText(host));
                    SteerTo(TargetPlace(lesson));
                    Press(PadButtons.A);
                    break;
                default:
                    throw new Xunit.Sdk.XunitException($"step {number} waits for {step._userAction} with nothing held");
            }
            if (number == last) break;
            Assert.True(host.StepUntil(() => lesson.CurrentStep >= number + (step._userAction == UserAction.Tap ? 1 : 2) || !lesson.IsRunning, 5f),
                $"step {number} ({step._userAction}) was not done");
        }
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 10f), "no game followed the lesson");
        Assert.True(seen >= 10, $"only {seen} steps were seen");
    }

    /// <summary>Switching input mid-step rewrites the step on show at once, both ways.</summary>
    [Fact]
    public void TheStepOnShowFollowsThePlayerFromInputToInput()
    {
        using var host = FirstLesson();
        var texts = host.Scene.Services.Localization;
        var lesson = host.Game.Tutorial;
        var pad = new GamepadPlay(host.Game, new DialogKeys(host.Game));
        var keys = new BoardKeys(host);

        // Up to the first drag step by a touch on the welcome.
        host.FingerDown(host.ScreenOfDrag(new Vector2(360f, 360f)));
        host.StepFrames(1);
        host.FingerUp(host.ScreenOfDrag(new Vector2(360f, 360f)));
        PastStep(host, 0);
        Assert.Equal(UserAction.DragBlock, lesson.Step!._userAction);
        var pointerText = texts.Get("TUTORIAL_DRAG_PIECE");
        Assert.Equal(pointerText, WindowText(host));
        Assert.Equal("drag", lesson._arrowDesciptionLabel!.Text);

        // A key that does nothing here still says the player is on the keys.
        keys.Press(KeyboardKey.Up);
        Assert.StartsWith("Your pieces wait in the slots.\nPress ", WindowText(host));
        Assert.Equal("take", lesson._arrowDesciptionLabel.Text);

        // The mouse drifting a little under the hand is no change; taken up and moved, it is.
        var rest = new Vector2(300f, 300f);
        host.Game.LastInput.PointerAt(rest);
        host.Game.LastInput.PointerAt(rest + new Vector2(LastInput.PointerTravel * 0.5f, 0f));
        host.StepFrames(1);
        Assert.Equal(InputKind.Keys, lesson.TextsFor);
        // The window going full screen moves the resting mouse against it: still the keys.
        host.Scene.Camera.SetViewport(1920f, 1080f);
        host.Game.LastInput.PointerAt(rest + new Vector2(400f, 200f));
        host.StepFrames(1);
        Assert.Equal(InputKind.Keys, lesson.TextsFor);
        rest += new Vector2(400f, 200f);
        host.Game.LastInput.PointerAt(rest + new Vector2(0f, LastInput.PointerTravel + 1f));
        host.StepFrames(1);
        Assert.Equal(pointerText, WindowText(host));

        // A pad button (the Start button pauses nothing in the lesson) brings the pad's words.
        pad.Step(new GamepadState(PadButtons.Start), HeadlessHost.FrameStep);
        host.StepFrames(1);
        Assert.Equal(texts.Get("TUTORIAL_DRAG_PIECE" + Tutorial.PadForm), WindowText(host));
        Assert.Contains("LB or RB", WindowText(host));

        // A touch anywhere is the pointer again.
        var corner = new Vector2(5f, 5f);
        host.FingerDown(corner);
        host.StepFrames(1);
        host.FingerUp(corner);
        host.StepFrames(1);
        Assert.Equal(pointerText, WindowText(host));
        Assert.Equal(InputKind.Pointer, host.Game.LastInput.Kind);
    }

    /// <summary>The touches the keyboard cursor makes for the keys are the keys' own: they leave the texts alone.</summary>
    [Fact]
    public void TheCursorsOwnTouchesDoNotCountAsThePointer()
    {
        using var host = FirstLesson();
        var keys = new BoardKeys(host);
        keys.Press(KeyboardKey.Enter);
        PastStep(host, 0);
        var changes = host.Game.LastInput.Changes;
        keys.Press(KeyboardKey.Tab);
        Assert.True(host.StepUntil(() => host.Game.Cursor.Holding, 1f));
        PastStep(host, 1);
        Assert.Equal(changes, host.Game.LastInput.Changes);
        Assert.Equal(InputKind.Keys, host.Game.LastInput.Kind);
        Assert.Contains("with the arrows", WindowText(host));
    }

    /// <summary>Tab and the shoulder buttons, which go round the pieces, take the one the lesson asks for and not one it refuses.</summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, -1)]
    [InlineData(true, 1)]
    [InlineData(true, -1)]
    public void CyclingThePiecesInTheLessonTakesTheAskedOne(bool gamepad, int direction)
    {
        using var host = FirstLesson();
        var keys = new BoardKeys(host);
        keys.Press(KeyboardKey.Enter);
        PastStep(host, 0);
        var lesson = host.Game.Tutorial;
        Assert.Equal(UserAction.DragBlock, lesson.Step!._userAction);
        var asked = lesson.Step._numberBlock;
        if (gamepad)
        {
            var pad = new GamepadPlay(host.Game, new DialogKeys(host.Game));
            pad.Step(new GamepadState(direction > 0 ? PadButtons.RightShoulder : PadButtons.LeftShoulder), HeadlessHost.FrameStep);
            host.StepFrames(1);
        }
        else keys.Press(KeyboardKey.Tab, shift: direction < 0);
        Assert.True(host.StepUntil(() => host.Game.Cursor.Holding, 1f), "the asked piece was not taken");
        Assert.True(host.Game.Input.HoldingBlock);
        // The lesson takes only the asked piece into its drop step.
        PastStep(host, 1);
        Assert.Equal(UserAction.DropBlock, lesson.Step!._userAction);
        Assert.Equal(asked, lesson._tutorialSteps[lesson.CurrentStep - 1]._numberBlock);
    }

    /// <summary>Only playing keys say the player is on the keyboard; the window's and the console's keys do not.</summary>
    [Theory]
    [InlineData(KeyboardKey.One, true)]
    [InlineData(KeyboardKey.Enter, true)]
    [InlineData(KeyboardKey.Escape, true)]
    [InlineData(KeyboardKey.W, true)]
    [InlineData(KeyboardKey.LeftControl, false)]
    [InlineData(KeyboardKey.RightAlt, false)]
    [InlineData(KeyboardKey.F11, false)]
    [InlineData(KeyboardKey.F12, false)]
    [InlineData(KeyboardKey.Grave, false)]
    public void WhichKeysCountAsPlayingByKeys(KeyboardKey key, bool counts) =>
        Assert.Equal(counts, PlayKeys.CountsAsKeyPlay(key));
}
