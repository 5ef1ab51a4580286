/*
 * Checks the symbols that tell block colours apart, first as bare shapes and then through the
 * running game. The shape test compares sampled outlines in pairs and needs no game. The other two
 * tests drive a GameHarness over a PreferenceStore, where P opens the pause panel and a click on
 * its "Symbols" button flips the choice. The store is what carries that choice from one harness to
 * the next, so a second harness on it stands for the next launch.
 */
using Cubrio.Game.Art;
using Cubrio.Game.Board;
using Cubrio.Game.Screens;
using Cubrio.Platform.Input;
using Cubrio.Platform.Storage;

namespace Cubrio.Tests.Board;

public class ColourSymbolsTests
{
    [Fact]
    public void Every_colour_has_a_symbol_of_its_own()
    {
        var masks = Enumerable.Range(0, BlockSymbols.Names.Length).Select(i =>
        {
            // The outline of each symbol, sampled every other pixel of the block.
            var outline = new bool[64 * 64];
            for (var y = 0; y < 64; y++)
            {
                // Samples sit at odd pixels 1, 3 ... 127, so 64 per side span 128 pixels. A sample
                // belongs to the outline when the shape value lies within 3 of zero on either
                // side.
                for (var x = 0; x < 64; x++) outline[y * 64 + x] = MathF.Abs(BlockSymbols.Shape(i, new System.Numerics.Vector2(x * 2 + 1, y * 2 + 1))) < 3f;
            }
            return outline;
        }).ToArray();
        for (var i = 0; i < masks.Length; i++)
        {
            Assert.True(masks[i].Count(b => b) > 40, $"{BlockSymbols.Names[i]} is too small to read");
            for (var j = i + 1; j < masks.Length; j++)
            {
                // Outlines are what the eye tells shapes by: two that mostly coincide would read as one symbol.
                var both = masks[i].Zip(masks[j]).Count(p => p.First && p.Second);
                var either = masks[i].Zip(masks[j]).Count(p => p.First || p.Second);
                // Shared samples are weighed against the union, so size does not matter. Two
                // outlines of 300 samples sharing 200 have a union of 400, and 200 < 200 fails the
                // pair.
                Assert.True(both < 0.5 * either, $"{BlockSymbols.Names[i]} and {BlockSymbols.Names[j]} look alike");
            }
        }
    }

    [Fact]
    public void The_pause_panels_switch_marks_every_block_picture_keeps_the_choice_and_off_gives_the_plain_colours_back()
    {
        var store = new PreferenceStore();
        var h = new GameHarness(prefs: store);
        h.WaitForDeal();
        var blocks = h.App.Art.BlockSprites;
        // Pixels are copied out before the switch is touched, because the same sprites show other
        // pixels afterwards.
        var plain = blocks.Select(b => b.Image.Pixels.ToArray()).ToArray();
        var versions = blocks.Select(b => b.Image.Version).ToArray();
        var gray = h.Root.colorControl.Level(0, 0);

        h.Press(Key.P, settleFrames: 30);
        var button = GameHarness.Find(h.Pause.group.Node, "Symbols");
        h.Click(button);
        Assert.Equal(1, store.GetInt(PlayerOptions.ColourPatternsKey));
        Assert.True(button.GetComponent<ToggleView>()!.IsOn);
        for (var i = 0; i < blocks.Count; i++)
        {
            // Shown by sharing the marked set's packed copy: nothing was written into a sealed picture.
            Assert.True(blocks[i].Image.IsSealed && !blocks[i].Image.HoldsUnpacked, $"{blocks[i].Name} holds an unpacked copy");
            Assert.NotEqual(plain[i], blocks[i].Image.Pixels.ToArray());
            Assert.True(blocks[i].Image.Version > versions[i], "the backend is told to upload the picture again");
        }
        // The game-over fade is made again from the marked pictures.
        Assert.NotSame(gray, h.Root.colorControl.Level(0, 0));
        Assert.Equal(blocks[0].Image.Pixels.ToArray(), h.Root.colorControl.Level(0, 0).Image.Pixels.ToArray());

        // The next launch starts with the symbols on.
        var marked = blocks.Select(b => b.Image.Pixels.ToArray()).ToArray();
        var next = new GameHarness(prefs: store);
        next.WaitForDeal();
        Assert.Equal(marked, next.App.Art.BlockSprites.Select(b => b.Image.Pixels.ToArray()).ToArray());

        next.Press(Key.P, settleFrames: 30);
        next.Click(GameHarness.Find(next.Pause.group.Node, "Symbols"));
        Assert.Equal(0, store.GetInt(PlayerOptions.ColourPatternsKey));
        // Compared with the copy taken in the first game before any symbol was on, so switching
        // off must restore the exact bytes.
        Assert.Equal(plain, next.App.Art.BlockSprites.Select(b => b.Image.Pixels.ToArray()).ToArray());
    }

    [Fact]
    public void A_store_that_never_touched_a_switch_gains_no_key_for_it()
    {
        var store = new PreferenceStore();
        var h = new GameHarness(prefs: store);
        h.WaitForDeal();
        // The first P opens the panel and the second closes it, so the switches have been on
        // screen but not used. HasKey then tells an absent key from a stored 0.
        h.Press(Key.P, settleFrames: 30);
        h.Press(Key.P, settleFrames: 30);
        Assert.False(store.HasKey(PlayerOptions.ColourPatternsKey));
        Assert.False(store.HasKey(PlayerOptions.ReducedMotionKey));
        Assert.False(store.HasKey(PlayerOptions.MusicKey));
    }
}
