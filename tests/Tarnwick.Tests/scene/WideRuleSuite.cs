/*
 * Reruns existing test classes with the wide arrangement as the hosts' default. Each nested class
 * inherits its tests and adds only the switch: a field initialiser remembers the current default,
 * the constructor sets Landscape, and Dispose puts the remembered value back. The test runner
 * builds a new instance for each test, so this happens around every single test and every theory
 * row. The default is static and shared by the whole process, so the scheme holds only while no
 * other test runs at the same time.
 */
namespace Tarnwick.Tests;

/// <summary>
/// The rules, the touch and key input and the lesson once more with every host in the wide
/// arrangement: each class inside runs all the tests of the class it is named after, so a rule that
/// leans on where the screen puts the board or the pieces fails here. (The whole suite can also be
/// run wide with TARNWICK_ARRANGEMENT=landscape.) Tests run one at a time, so the hosts' default
/// can be switched for the length of one test.
/// </summary>
public static class WideRuleSuite
{
    /// <summary>
    /// The inherited facts and theories are found on this class as well as on the base, so each
    /// runs twice: once with the run's own default and once wide. Being public matters, since the
    /// runner looks only at public classes.
    /// </summary>
    public sealed class WideFreePlaceTests : FreePlaceTests, IDisposable
    {
        /// <summary>
        /// Saved as found rather than assumed, so a run that was started wide stays wide
        /// afterwards. Initialisers of a derived class run before the base constructor, so this
        /// reads the default before anything in the base can touch it.
        /// </summary>
        private readonly Arrangement _before = HeadlessHost.DefaultArrangement;

        /// <summary>
        /// This body runs after the base class's constructor and field initialisers. A host built
        /// in those would still get the earlier default, so the inherited tests must build their
        /// hosts inside the test methods for the switch to reach them.
        /// </summary>
        public WideFreePlaceTests() => HeadlessHost.DefaultArrangement = Arrangement.Landscape;

        /// <summary>
        /// The runner calls this after each test, failed ones included. Without it Landscape would
        /// leak into whichever test came next, and the plain classes would no longer test the
        /// default arrangement.
        /// </summary>
        public void Dispose() => HeadlessHost.DefaultArrangement = _before;
    }

    /// <summary>
    /// A test added to MatchingTests is picked up here with no change to this class; the same goes
    /// for the other pairs.
    /// </summary>
    public sealed class WideMatchingTests : MatchingTests, IDisposable
    {
        private readonly Arrangement _before = HeadlessHost.DefaultArrangement;

        public WideMatchingTests() => HeadlessHost.DefaultArrangement = Arrangement.Landscape;

        public void Dispose() => HeadlessHost.DefaultArrangement = _before;
    }

    public sealed class WideNewBoardFromClearTests : NewBoardFromClearTests, IDisposable
    {
        private readonly Arrangement _before = HeadlessHost.DefaultArrangement;

        public WideNewBoardFromClearTests() => HeadlessHost.DefaultArrangement = Arrangement.Landscape;

        public void Dispose() => HeadlessHost.DefaultArrangement = _before;
    }

    public sealed class WideNewBoardTests : NewBoardTests, IDisposable
    {
        private readonly Arrangement _before = HeadlessHost.DefaultArrangement;

        public WideNewBoardTests() => HeadlessHost.DefaultArrangement = Arrangement.Landscape;

        public void Dispose() => HeadlessHost.DefaultArrangement = _before;
    }

    /// <summary>
    /// Expected values in the base tests have to hold in both arrangements, so a position there
    /// should be asked of the host rather than written as a fixed number.
    /// </summary>
    public sealed class WidePlacementTests : PlacementTests, IDisposable
    {
        private readonly Arrangement _before = HeadlessHost.DefaultArrangement;

        public WidePlacementTests() => HeadlessHost.DefaultArrangement = Arrangement.Landscape;

        public void Dispose() => HeadlessHost.DefaultArrangement = _before;
    }

    public sealed class WideRestartTests : RestartTests, IDisposable
    {
        private readonly Arrangement _before = HeadlessHost.DefaultArrangement;

        public WideRestartTests() => HeadlessHost.DefaultArrangement = Arrangement.Landscape;

        public void Dispose() => HeadlessHost.DefaultArrangement = _before;
    }

    public sealed class WideSlidingTests : SlidingTests, IDisposable
    {
        private readonly Arrangement _before = HeadlessHost.DefaultArrangement;

        public WideSlidingTests() => HeadlessHost.DefaultArrangement = Arrangement.Landscape;

        public void Dispose() => HeadlessHost.DefaultArrangement = _before;
    }

    public sealed class WideStepBackTests : StepBackTests, IDisposable
    {
        private readonly Arrangement _before = HeadlessHost.DefaultArrangement;

        public WideStepBackTests() => HeadlessHost.DefaultArrangement = Arrangement.Landscape;

        public void Dispose() => HeadlessHost.DefaultArrangement = _before;
    }

    /// <summary>
    /// The saved value is a private field of each instance, so no two of these classes share
    /// anything but the static default itself.
    /// </summary>
    public sealed class WideAxeStrikePauseTests : AxeStrikePauseTests, IDisposable
    {
        private readonly Arrangement _before = HeadlessHost.DefaultArrangement;

        public WideAxeStrikePauseTests() => HeadlessHost.DefaultArrangement = Arrangement.Landscape;

        public void Dispose() => HeadlessHost.DefaultArrangement = _before;
    }

    public sealed class WideAxeTests : AxeTests, IDisposable
    {
        private readonly Arrangement _before = HeadlessHost.DefaultArrangement;

        public WideAxeTests() => HeadlessHost.DefaultArrangement = Arrangement.Landscape;

        public void Dispose() => HeadlessHost.DefaultArrangement = _before;
    }

    /// <summary>
    /// Touch points must be worked out after the host exists, because the arrangement it was built
    /// with decides where things lie on the screen.
    /// </summary>
    public sealed class WideTouchInputTests : TouchInputTests, IDisposable
    {
        private readonly Arrangement _before = HeadlessHost.DefaultArrangement;

        public WideTouchInputTests() => HeadlessHost.DefaultArrangement = Arrangement.Landscape;

        public void Dispose() => HeadlessHost.DefaultArrangement = _before;
    }

    public sealed class WideKeyboardCursorTests : KeyboardCursorTests, IDisposable
    {
        private readonly Arrangement _before = HeadlessHost.DefaultArrangement;

        public WideKeyboardCursorTests() => HeadlessHost.DefaultArrangement = Arrangement.Landscape;

        public void Dispose() => HeadlessHost.DefaultArrangement = _before;
    }

    /// <summary>
    /// A test that builds several hosts gets all of them wide, since the default stays switched
    /// until Dispose.
    /// </summary>
    public sealed class WideEndToEndTests : EndToEndTests, IDisposable
    {
        private readonly Arrangement _before = HeadlessHost.DefaultArrangement;

        public WideEndToEndTests() => HeadlessHost.DefaultArrangement = Arrangement.Landscape;

        public void Dispose() => HeadlessHost.DefaultArrangement = _before;
    }

    public sealed class WideDragFeedbackTests : DragFeedbackTests, IDisposable
    {
        private readonly Arrangement _before = HeadlessHost.DefaultArrangement;

        public WideDragFeedbackTests() => HeadlessHost.DefaultArrangement = Arrangement.Landscape;

        public void Dispose() => HeadlessHost.DefaultArrangement = _before;
    }

    public sealed class WideLessonGuardTests : LessonGuardTests, IDisposable
    {
        private readonly Arrangement _before = HeadlessHost.DefaultArrangement;

        public WideLessonGuardTests() => HeadlessHost.DefaultArrangement = Arrangement.Landscape;

        public void Dispose() => HeadlessHost.DefaultArrangement = _before;
    }

    /// <summary>
    /// A test that fails here but passes in its base class points to something that depends on the
    /// arrangement.
    /// </summary>
    public sealed class WideLessonInvariantsTests : LessonInvariantsTests, IDisposable
    {
        private readonly Arrangement _before = HeadlessHost.DefaultArrangement;

        public WideLessonInvariantsTests() => HeadlessHost.DefaultArrangement = Arrangement.Landscape;

        public void Dispose() => HeadlessHost.DefaultArrangement = _before;
    }

    public sealed class WideLessonPlayThroughTests : LessonPlayThroughTests, IDisposable
    {
        private readonly Arrangement _before = HeadlessHost.DefaultArrangement;

        public WideLessonPlayThroughTests() => HeadlessHost.DefaultArrangement = Arrangement.Landscape;

        public void Dispose() => HeadlessHost.DefaultArrangement = _before;
    }

    public sealed class WideLessonQuickDropTests : LessonQuickDropTests, IDisposable
    {
        private readonly Arrangement _before = HeadlessHost.DefaultArrangement;

        public WideLessonQuickDropTests() => HeadlessHost.DefaultArrangement = Arrangement.Landscape;

        public void Dispose() => HeadlessHost.DefaultArrangement = _before;
    }

    public sealed class WideLessonSkipTests : LessonSkipTests, IDisposable
    {
        private readonly Arrangement _before = HeadlessHost.DefaultArrangement;

        public WideLessonSkipTests() => HeadlessHost.DefaultArrangement = Arrangement.Landscape;

        public void Dispose() => HeadlessHost.DefaultArrangement = _before;
    }

    /// <summary>
    /// A further wide class needs the same four parts: the base class, the saved default, the
    /// switch in the constructor and the restore. IDisposable must be named as well, because that
    /// interface is how the runner knows to call Dispose.
    /// </summary>
    public sealed class WideLessonStepTests : LessonStepTests, IDisposable
    {
        private readonly Arrangement _before = HeadlessHost.DefaultArrangement;

        public WideLessonStepTests() => HeadlessHost.DefaultArrangement = Arrangement.Landscape;

        public void Dispose() => HeadlessHost.DefaultArrangement = _before;
    }
}
