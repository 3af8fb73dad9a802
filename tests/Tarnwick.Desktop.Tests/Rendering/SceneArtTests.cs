using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests.Rendering;

/// <summary>Every picture the game scene can ask for is one the art generator makes.</summary>
public class SceneArtTests
{
    [Fact]
    public void EverySpriteNameOfTheSceneIsInTheArt()
    {
        using var host = new HeadlessHost(seed: 3);
        var names = new HashSet<string>(StringComparer.Ordinal);
        var sprites = new List<Sprite>();
        var buttons = new List<Button>();
        var animations = new List<SpriteAnimation>();
        var toggles = new List<Toggle>();
        // The walk takes inactive nodes too: the pool templates and the hidden screens.
        host.Scene.Root.GetComponentsInChildren(sprites);
        host.Scene.Root.GetComponentsInChildren(buttons);
        host.Scene.Root.GetComponentsInChildren(animations);
        host.Scene.Root.GetComponentsInChildren(toggles);
        foreach (var s in sprites) names.Add(s.SpriteName);
        foreach (var b in buttons) { names.Add(b.NormalSprite); names.Add(b.HoverSprite); names.Add(b.PressedSprite); }
        foreach (var a in animations) names.UnionWith(a.Frames);
        foreach (var t in toggles) { names.Add(t.OnSprite); names.Add(t.OffSprite); }
        // Names the game makes as it plays: every skin, colour and direction, the bin's counts, step back.
        for (var skin = 0; skin < 10; skin++)
            for (var colour = 1; colour <= 6; colour++)
                for (var direction = 1; direction <= 4; direction++)
                    names.Add(Block.SpriteName(skin, colour, direction));
        for (var left = 0; left <= GameSettings.Default.TrashCapacity; left++) names.Add("Empty" + left);
        names.Add("cancel_off");
        names.Add("cancel_bw");
        names.Remove("");

        var missing = names.Where(n => !ArtGenerator.Exists(n)).OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "no art for: " + string.Join(", ", missing));
    }
}
