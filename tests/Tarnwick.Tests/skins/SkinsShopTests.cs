/*
 * Exercises the skins screen from stored data to what the player sees. SkinsFixture.Launch writes
 * the saved values before the game starts and hands back scripted adverts, whose Answer decides
 * whether an unlock goes through. Selecting a skin sets the shop's own number and the static one
 * in GameController at once, but only Play stores it and only a rewarded advert adds to the open
 * list. Tests about persistence launch twice over the same preferences, disposing the first host
 * before the second starts. The preview rotator and the card visuals are checked at the end.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>The skins screen's logic: the open list read and written, selection by item name, the
/// buttons, unlocking through a rewarded advert and the current skin restored a second after launch.</summary>
public class SkinsShopTests
{
    /// <summary>
    /// Turns the open list into ones and zeros in skin order, so that it can be compared directly
    /// with the form it is stored in.
    /// </summary>
    private static int[] Open(SkinsShop shop) => Enumerable.Range(0, shop._totalSkins).Select(i => shop.IsOpen(i) ? 1 : 0).ToArray();

    /// <summary>
    /// Reads the node's own switch and not its parents', so a button can count as shown while its
    /// screen is closed. A missing node counts as hidden.
    /// </summary>
    private static bool Shown(SceneNode? node) => node is not null && node.ActiveSelf;

    [Fact]
    public void TheInitialListLeavesEverySkinButTheFirstLockedAndAnUnlockStoresAllTenEntries()
    {
        // The stored list has six entries while the shop has ten skins.
        using var host = SkinsFixture.Launch(() => SavingData.SetData(SavingData.OPEN_SKINS, "1,0,0,0,0,0"), out var ads);
        SkinsFixture.OpenShop(host);
        var shop = host.Game.Skins;
        Assert.Equal([1, 0, 0, 0, 0, 0, 0, 0, 0, 0], Open(shop));

        // Skins 7 to 10, which the stored list does not mention, are locked like the others.
        for (var i = 1; i < 10; i++)
        {
            shop.SelectSkin(SkinsScreenBuilder.ItemName(i));
            Assert.False(Shown(shop._buttonPlay));
            Assert.True(Shown(shop._buttonRewarded));
        }

        shop.SelectSkin("skin_03");
        host.Tap("Skins/Rewarded");
        Assert.Equal(1, ads.Requests);
        // The request alone changes nothing in storage. The list is written after the advert has
        // been answered with true.
        Assert.Equal("1,0,0,0,0,0", SavingData.GetStringData(SavingData.OPEN_SKINS));
        ads.Answer(true);

        // The write covers the full ten skins, so the short list is extended with zeros, and
        // skin_03 opens the entry at index 2.
        Assert.Equal("1,0,1,0,0,0,0,0,0,0", SavingData.GetStringData(SavingData.OPEN_SKINS));
        Assert.True(Shown(shop._buttonPlay));
        Assert.False(Shown(shop._buttonRewarded));
    }

    [Fact]
    public void ASkippedAdvertUnlocksNothing()
    {
        // The cast tells the compiler which Launch is meant, since the method also has a form that
        // takes a preference store.
        using var host = SkinsFixture.Launch((Action?)null, out var ads);
        SkinsFixture.OpenShop(host);
        var shop = host.Game.Skins;
        shop.SelectSkin("skin_05");
        host.Tap("Skins/Rewarded");
        ads.Answer(false);

        Assert.False(shop.IsOpen(4));
        Assert.Equal("1,0,0,0,0,0", SavingData.GetStringData(SavingData.OPEN_SKINS));
        Assert.True(Shown(shop._buttonRewarded));
        Assert.False(Shown(shop._buttonPlay));
    }

    [Fact]
    public void WhileNoRewardedAdvertIsLoadedTheUnlockButtonOnlyAsksForOne()
    {
        // The game's own advertising over a service that has nothing loaded yet.
        using var host = new HeadlessHost();
        SkinsFixture.OpenShop(host);
        host.Game.Skins.SelectSkin("skin_02");
        host.Tap("Skins/Rewarded");
        host.Step(1f);
        Assert.True(host.Log.Contains("ShowRewarded :: Rewarded not ready and load."));
        Assert.False(host.Game.Skins.IsOpen(1));
        // The second argument is returned when nothing is stored, so this passes whether the list
        // was never written or still has its initial value.
        Assert.Equal("1,0,0,0,0,0", SavingData.GetStringData(SavingData.OPEN_SKINS, "1,0,0,0,0,0"));
    }

    [Fact]
    public void TheFirstSkinIsWrittenOpenEvenWhenTheStoredListLockedIt()
    {
        using var host = SkinsFixture.Launch(() => SavingData.SetData(SavingData.OPEN_SKINS, "0,1,0,0,0,0"), out var ads);
        SkinsFixture.OpenShop(host);
        var shop = host.Game.Skins;
        // The first skin counts as open although its stored entry is 0, so there is at least one
        // skin to play with.
        Assert.True(shop.IsOpen(0));
        shop.SelectSkin("skin_10");
        shop.OnOpenSkin();
        ads.Answer(true);
        // The unlock writes the corrected first entry along with the new one: index 0 changes from
        // 0 to 1, index 1 stays open and index 9 is added.
        Assert.Equal("1,1,0,0,0,0,0,0,0,1", SavingData.GetStringData(SavingData.OPEN_SKINS));
    }

    /// <summary>
    /// Stored text, the list it gives and the warnings logged. In "1,x,1,,0,2" the x and the blank
    /// entry read as locked and the 2 as open, with one warning for both bad entries. A short list
    /// such as "0,0,0" is filled up without a warning, while entries past the tenth are ignored
    /// with one.
    /// </summary>
    public static TheoryData<string, int[], int> StoredLists => new()
    {
        { "1,1,0,0,0,0", [1, 1, 0, 0, 0, 0, 0, 0, 0, 0], 0 },
        { "1,0,0,0,0,0,0,0,0,1", [1, 0, 0, 0, 0, 0, 0, 0, 0, 1], 0 },
        { "", [1, 0, 0, 0, 0, 0, 0, 0, 0, 0], 1 },
        { "1,x,1,,0,2", [1, 0, 1, 0, 0, 1, 0, 0, 0, 0], 1 },
        { "0,0,0", [1, 0, 0, 0, 0, 0, 0, 0, 0, 0], 0 },
        { "1,1,1,1,1,1,1,1,1,1,1,1", [1, 1, 1, 1, 1, 1, 1, 1, 1, 1], 1 },
        { "junk", [1, 0, 0, 0, 0, 0, 0, 0, 0, 0], 1 },
    };

    [Theory]
    [MemberData(nameof(StoredLists))]
    public void AStoredListIsReadAsFarAsItCanBeWithOneWarningForWhatCannot(string stored, int[] open, int warnings)
    {
        using var host = SkinsFixture.Launch(() => SavingData.SetData(SavingData.OPEN_SKINS, stored), out _);
        // The list is read as the game starts, so a frame is enough and the shop need not be
        // opened.
        host.StepFrames(1);
        Assert.Equal(open, Open(host.Game.Skins));
        Assert.Equal(warnings, host.Log.Count(SkinsShop.UnreadableListLine));
    }

    /// <summary>
    /// The stored number is an index from 0 to 9. Values outside that range, 10 and -1 here, fall
    /// back to the first skin.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(9, 9)]
    [InlineData(10, 0)]
    [InlineData(-1, 0)]
    public void OneSecondAfterLaunchTheListCentresOnTheStoredSkin(int stored, int expected)
    {
        using var host = SkinsFixture.Launch(() => SavingData.SetData(SavingData.CURRENT_SKIN, stored), out _);
        var list = SkinsFixture.List(host);
        var items = SkinsFixture.Items(host);

        // The checks stand on both sides of the one-second mark: at 0.95 s nothing has moved, and
        // at 1.05 s the list has been told to centre.
        host.Step(0.95f);
        Assert.Equal(0f, items.LocalPosition.X);
        Assert.Equal(0, GameController._numberCurrentSkin);

        host.Step(0.1f);
        SkinsFixture.Settle(host);
        Assert.Equal(SkinsScreenBuilder.ItemName(expected), list.CenteredObject?.Name);
        Assert.Equal(expected, host.Game.Skins._currentNumberSkin);
        Assert.Equal(expected, GameController._numberCurrentSkin);
    }

    [Fact]
    public void WithTheFourthSkinStoredNewBlocksAndPiecesCarrySkinNumber04()
    {
        using var host = SkinsFixture.Launch(() =>
        {
            // The stored index counts from 0 and the sprite names from 1, so 3 gives "skin04_".
            SavingData.SetData(SavingData.CURRENT_SKIN, 3);
            SavingData.SetData(SavingData.TUTORIAL, 0);
        }, out _);
        FlowDriver.PlayNewGame(host);

        var names = host.Game.Board.Node.Find("Board")!.Children
            .Select(n => n.GetComponent<Block>()?.Picture?.SpriteName).Where(n => n is not null).ToList();
        // Empty cells are filtered out above, and a check over an empty list would pass by itself,
        // so some blocks have to be there first.
        Assert.NotEmpty(names);
        Assert.All(names, n => Assert.StartsWith("skin04_", n));
        Assert.All(host.Game.Slots.SelectMany(s => s._blocks), b => Assert.StartsWith("skin04_", b.SpriteName));
        // The menu's row of blocks follows the skin in use too.
        var row = host.Game.Screens["Menu"].Find("Blocks")!;
        Assert.All(row.Children, n => Assert.StartsWith("skin04_", n.GetRequired<Sprite>().SpriteName));
    }

    /// <summary>
    /// The positions count from 0: in "skin_07" the characters at 5 and 6 are "07", which gives
    /// index 6. The rest of the name is not looked at, so "Item_04_x" gives index 3.
    /// </summary>
    [Theory]
    [InlineData("skin_07", 6)]
    [InlineData("skin_01", 0)]
    [InlineData("skin_10", 9)]
    [InlineData("Item_04_x", 3)]
    public void AnItemNameSelectsTheSkinOfItsDigitsAtPositionsFiveAndSix(string name, int index)
    {
        using var host = new HeadlessHost();
        host.StepFrames(2);
        var shop = host.Game.Skins;
        shop.SelectSkin(name);

        Assert.Equal(index, shop._currentNumberSkin);
        Assert.Equal(index, GameController._numberCurrentSkin);
        var number = (index + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        // The first six characters of a sprite name are "skin" and the two-digit skin number. The
        // character at position 7, read below, is the preview's colour.
        Assert.All(shop._blocks, b => Assert.Equal("skin" + number, b._sprite!.SpriteName[..6]));
        // Each preview keeps its own colour and direction.
        Assert.Equal(Enumerable.Range(1, 6).Select(c => c.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            shop._blocks.Select(b => b._sprite!.SpriteName.Substring(7, 1)));
    }

    /// <summary>
    /// These fail in different ways: 00 would give index -1, 11 is past the tenth skin, "x1" is not
    /// a number, and "skin" is too short to hold any digits.
    /// </summary>
    [Theory]
    [InlineData("skin_00")]
    [InlineData("skin_11")]
    [InlineData("skin_x1")]
    [InlineData("skin")]
    public void ANameThatNamesNoSkinChangesNothing(string name)
    {
        using var host = new HeadlessHost();
        host.StepFrames(2);
        // Starting from the third skin makes a fall back to the first one visible, which would go
        // unnoticed from index 0.
        host.Game.Skins.SelectSkin("skin_03");
        host.Game.Skins.SelectSkin(name);
        Assert.Equal(2, host.Game.Skins._currentNumberSkin);
        Assert.Equal(2, GameController._numberCurrentSkin);
    }

    [Fact]
    public void ALockedSkinAppliesAtOnceButOnlyAPlayedSkinIsStored()
    {
        // The preferences are kept outside the hosts so that the second launch reads what the
        // first one stored.
        var prefs = SkinsFixture.StartedOnce(() =>
        {
            SavingData.SetData(SavingData.OPEN_SKINS, "1,0,1,0,0,0");
            SavingData.SetData(SavingData.TUTORIAL, 0);
        });
        using (var host = SkinsFixture.Launch(prefs, out _))
        {
            SkinsFixture.OpenShop(host);
            host.Game.Skins.SelectSkin("skin_02");
            Assert.Equal(1, GameController._numberCurrentSkin);
            FlowDriver.TapAndSettle(host, "Skins/Close");
            // Closing the screen keeps the locked skin in use for this run, while the stored value
            // stays at its default of 0.
            Assert.Equal(1, GameController._numberCurrentSkin);
            Assert.Equal(0, SavingData.GetData(SavingData.CURRENT_SKIN, 0));

            FlowDriver.TapAndSettle(host, "Menu/Skins");
            // The stored list has this skin open, so Play is offered. Tapping it is what writes
            // index 2 and starts the game.
            host.Game.Skins.SelectSkin("skin_03");
            host.Tap("Skins/Play");
            Assert.Equal(2, SavingData.GetData(SavingData.CURRENT_SKIN, 0));
            Assert.Equal(EGameState.GameWait, host.State);
        }
        using (var again = SkinsFixture.Launch(prefs, out _))
        {
            // The stored skin is applied one second after launch, so the step goes just past that.
            again.Step(1.05f);
            SkinsFixture.Settle(again);
            Assert.Equal(2, GameController._numberCurrentSkin);
        }
    }

    [Fact]
    public void AnUnlockedSkinStaysOpenAfterARelaunch()
    {
        var prefs = SkinsFixture.StartedOnce();
        using (var host = SkinsFixture.Launch(prefs, out var ads))
        {
            SkinsFixture.OpenShop(host);
            host.Game.Skins.SelectSkin("skin_06");
            host.Tap("Skins/Rewarded");
            ads.Answer(true);
        }
        using var again = SkinsFixture.Launch(prefs, out _);
        again.StepFrames(1);
        // The skin named 06 is at index 5. Its entry comes from storage, as the second host's
        // adverts were never answered.
        Assert.Equal([1, 0, 0, 0, 0, 1, 0, 0, 0, 0], Open(again.Game.Skins));
    }

    [Fact]
    public void TheRotatorWalksThroughTheFirstSixSkinsEvery056Seconds()
    {
        using var host = new HeadlessHost();
        var rotator = host.Scene.FindAll<SkinsPreviewRotator>().Single();
        Assert.Equal(0.56f, rotator._delay);
        // Joins the four sprite names into one string, so a single comparison tells whether the
        // preview has changed. Inside this test it hides the helper of the same name.
        string Shown() => string.Join(" ", rotator._sprites.Select(s => s.SpriteName));
        // The routine starts when the rotator is created, with the scene.
        var shown = new List<string> { Shown() };
        // The first set is shown from the start, so its time is taken now and the first interval
        // is measured from here.
        var times = new List<double> { host.Time };
        while (shown.Count < 9)
        {
            host.StepFrames(1);
            // Frames without a change are skipped, so each recorded time belongs to the frame in
            // which a new set appeared.
            if (Shown() == shown[^1]) continue;
            shown.Add(Shown());
            times.Add(host.Time);
        }
        string Expected(int skin) => $"skin{skin:00}_1_2 skin{skin:00}_2_3 skin{skin:00}_6_4 skin{skin:00}_4_1";
        // Nine sets are enough to see the turn from the sixth skin back to the first and on to the
        // third.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 1, 2, 3 }.Select(Expected), shown);
        // Each turn comes in the first frame after its 0.56 s have passed.
        for (var k = 1; k < times.Count; k++)
            Assert.InRange(times[k] - times[k - 1], 0.56 - 1e-6, 0.56 + HeadlessHost.FrameStep + 1e-6);
    }

    [Fact]
    public void TheSelectedCardIsRaisedWithItsGlowAndLockedCardsShowTheirPadlock()
    {
        using var host = SkinsFixture.Launch(() => SavingData.SetData(SavingData.OPEN_SKINS, "1,0,1,0,0,0"), out _);
        SkinsFixture.OpenShop(host);
        host.Game.Skins.SelectSkin("skin_03");
        // The card grows over a short time, so its scale is read after the animation has had time
        // to run.
        host.Step(0.3f);
        var cards = SkinsFixture.Items(host).Children.Select(n => n.GetRequired<SkinCard>()).ToArray();

        Assert.Equal([2], cards.Where(c => c.IsRaised).Select(c => c._index));
        Assert.True(cards[2]._face!.LocalScale.X > 1.1f);
        Assert.Equal(1f, cards[1]._face!.LocalScale.X);
        Assert.True(cards[2]._glow!.ActiveSelf);
        Assert.False(cards[1]._glow!.ActiveSelf);
        // These are the first five entries of the stored list turned round: 1,0,1,0,0 shows
        // padlocks on the second, fourth and fifth cards.
        Assert.Equal([false, true, false, true, true], cards.Take(5).Select(c => c._lock!.ActiveSelf));
    }
}
