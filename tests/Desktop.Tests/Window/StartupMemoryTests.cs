using Raylib_cs;
using TowerRun.Desktop.Rendering;

namespace TowerRun.Desktop.Tests.Window;

/// <summary>What start-up hands back leaves the window drawing as before: labels and shaders made afterwards come out the same.</summary>
[Collection(nameof(GameWindow))]
public class StartupMemoryTests
{
    // The GL belongs to the window's loop: the work runs there, inside the next frame.
    static T OnWindow<T>(GameWindow w, Func<T> work)
    {
        T result = default;
        w.App.Dispatcher.Post(() => result = work());
        w.Step();
        return result;
    }

    static unsafe byte[] LabelPixels(Font font, string text)
    {
        var image = Raylib.ImageTextEx(font, text, 90f, 0f, Raylib_cs.Color.White);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        Raylib.UnloadImage(image);
        return pixels;
    }

    // raylib's own font (its atlas uploaded) and the label font that keeps no texture lay the same texts out alike.
    [SkippableFact]
    public unsafe void TheLabelFontWithoutATextureMakesTheLabelsOfRaylibsOwnFont()
    {
        using var w = GameWindow.OpenBench();
        string path = Path.Combine(w.App.Folders.ContentDirectory, UiFont.FontFile);
        string[] texts = ["x20", "x1.5", "FINISH"];
        var (own, kept, ownTexture) = OnWindow(w, () =>
        {
            var raylibs = Raylib.LoadFontEx(path, TextureCache.LabelFontSize, null, 0);
            var ours = TextureCache.LoadLabelFont(path).Value;
            try
            {
                return (texts.Select(t => (Raylib.MeasureTextEx(raylibs, t, 90f, 0f), LabelPixels(raylibs, t))).ToArray(),
                    texts.Select(t => (Raylib.MeasureTextEx(ours, t, 90f, 0f), LabelPixels(ours, t))).ToArray(),
                    ours.Texture.Id);
            }
            finally
            {
                Raylib.UnloadFont(raylibs);
                Raylib.UnloadFontData(ours.Glyphs, ours.GlyphCount);
                Raylib.MemFree(ours.Recs);
            }
        });
        Assert.Equal(Rlgl.GetTextureIdDefault(), ownTexture);
        for (int i = 0; i < texts.Length; i++)
        {
            Assert.True(own[i].Item1.X > 0, $"raylib measured '{texts[i]}' as empty");
            Assert.Equal(own[i].Item1, kept[i].Item1);
            Assert.Equal(own[i].Item2, kept[i].Item2);
        }
    }

    // The renderer lets the GL's shader compiler go once its shaders are made; a shader made after that still compiles.
    [SkippableFact]
    public void AShaderMadeAfterTheRendererReleasedTheCompilerStillCompiles()
    {
        using var w = GameWindow.OpenBench();
        w.Step(2);
        Assert.True(OnWindow(w, () =>
        {
            using var shader = LitShader.ForMergedMeshes();
            return Raylib.IsShaderValid(shader.Shader);
        }));
    }
}
