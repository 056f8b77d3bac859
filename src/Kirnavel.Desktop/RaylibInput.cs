/*
 * Copies the current state of raylib's mouse and keyboard into an InputState on each call to Feed,
 * going through a table of key pairs that BuildKeys fills once when the class is first used.
 */
using Kirnavel.Engine.Input;
using Raylib_cs;

namespace Kirnavel.Desktop;

/// <summary>Feeds the window's mouse and keyboard into the world's input: the left button is the primary pointer (and first touch).</summary>
public static class RaylibInput
{
    private static readonly (KeyCode Code, KeyboardKey Key)[] Keys = BuildKeys();

    public static void Feed(InputState input)
    {
        input.PointerIsMouse = true;
        input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetSecondaryButton(Raylib.IsMouseButtonDown(MouseButton.Right));
        input.Scroll = Raylib.GetMouseWheelMove();
        // Held state is sent for each pair, down or up, so a released key is cleared by the next
        // call; a key missing from the table is never reported.
        foreach (var (code, key) in Keys)
        {
            input.SetKey(code, Raylib.IsKeyDown(key));
        }
    }

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Enter, KeyboardKey.Enter),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Left, KeyboardKey.Left),
            (KeyCode.Right, KeyboardKey.Right), (KeyCode.Up, KeyboardKey.Up), (KeyCode.Down, KeyboardKey.Down),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.LeftControl, KeyboardKey.LeftControl),
        };
        for (int i = 0; i < 26; i++)
        {
            // Adding i pairs the right letters only while both enums number A to Z without gaps: i
            // = 2 must give C in each. The digit and function key loops rely on the same.
            list.Add((KeyCode.A + i, KeyboardKey.A + i));
        }

        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        }

        for (int i = 0; i < 12; i++)
        {
            list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }

        return list.ToArray();
    }
}
