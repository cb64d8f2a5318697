/*
 * Checks sprite lookup against the shipped library and against bad input. Names go through
 * SpritesLibrary or a SpriteRegistry over a temporary folder, and a name that can't be resolved
 * gives null instead of an exception. Images must still draw without a sprite.
 */
using System.Numerics;
using Rotorline.Engine.UI;
using Xunit;

namespace Rotorline.Engine.Tests.UI;

public class SpriteTests
{
    [Fact]
    public void Every_icon_the_game_names_is_in_the_library_at_twice_its_shown_size()
    {
        using var ui = new UiFixture();
        foreach (var name in UiGallery.IconNames)
        {
            var sprite = SpritesLibrary.Get(name);
            Assert.True(sprite != null, $"sprite {name} is missing");
            // Texture size is in pixels and NativeSize in canvas units, so 256 against 128 means
            // two pixels per unit.
            Assert.Equal((256, 256), (sprite.Texture.Width, sprite.Texture.Height));
            Assert.Equal(new Vector2(128, 128), sprite.NativeSize);
        }
        Assert.Equal(new Vector4(44, 44, 44, 44), SpritesLibrary.Get("RoundedPanel")!.Border);
        Assert.NotNull(SpritesLibrary.Get("Circle"));
        Assert.NotNull(SpritesLibrary.Get("WhiteSquare"));
    }

    [Fact]
    public void Missing_sprite_is_null_with_one_warning_and_an_image_still_draws_plain()
    {
        using var ui = new UiFixture();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var a = UiFactory.CreateImage(canvas.Transform, "A", "NoSuchIcon", Color.White, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        UiFactory.CreateImage(canvas.Transform, "B", "NoSuchIcon", Color.White, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        Assert.Null(a.Sprite);
        // Both images ask for the same missing name, so the second lookup has to stay silent.
        Assert.Equal(1, ui.Test.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("NoSuchIcon")));
        ui.Ui.Prepare();
        Assert.Equal(2, ui.Ui.DrawList.Length);
    }

    [Fact]
    public void Png_size_is_read_from_the_header_and_other_files_are_refused()
    {
        using var folderTemp = new TempFolder();
        string folder = folderTemp.Path;
        var junk = Path.Combine(folder, "junk.png");
        // A hundred zero bytes lack the PNG signature, so the .png extension alone must not be
        // enough.
        File.WriteAllBytes(junk, new byte[100]);
        Assert.False(SpriteRegistry.TryReadPngSize(junk, out _, out _));
        Assert.False(SpriteRegistry.TryReadPngSize(Path.Combine(folder, "missing.png"), out _, out _));
        // The registry must refuse the file too: it is present under the right name, yet Get
        // returns null.
        var registry = new SpriteRegistry(folder, null);
        Assert.Null(registry.Get("junk"));
    }
}
