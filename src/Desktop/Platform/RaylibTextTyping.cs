using System.Text;
using Raylib_cs;
using tavik.sdk;

namespace TowerRun.Desktop.Platform;

/// <summary>The window's keyboard as typed text: raylib's character queue, with Backspace and Enter (held keys repeat).</summary>
public sealed class RaylibTextTyping : ITextTyping
{
    public void TakeTyped(StringBuilder into)
    {
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) into.Append(char.ConvertFromUtf32(c));
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) into.Append('\b');
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) into.Append('\n');
    }
}
