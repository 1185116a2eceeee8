/*
 * Builds, once when the class is first used, the table from each engine key to the raylib keys
 * that stand for it; an entry holds several keys where the keypad doubles the main keyboard. Named
 * keys are listed by hand, while letters, digits and function keys are filled in by loops.
 */
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Tovabell.Engine;

/// <summary>The engine's keys and the raylib keys that press them.</summary>
internal static class KeyMap
{
    public static readonly IReadOnlyDictionary<Key, KeyboardKey[]> Keys = Build();

    private static Dictionary<Key, KeyboardKey[]> Build()
    {
        var map = new Dictionary<Key, KeyboardKey[]>
        {
            [Key.Escape] = [KeyboardKey.Escape],
            // The keypad's Enter confirms dialogs too.
            [Key.Enter] = [KeyboardKey.Enter, KeyboardKey.KpEnter],
            [Key.Space] = [KeyboardKey.Space],
            [Key.Backspace] = [KeyboardKey.Backspace],
            [Key.Tab] = [KeyboardKey.Tab],
            [Key.Delete] = [KeyboardKey.Delete],
            [Key.Left] = [KeyboardKey.Left],
            [Key.Right] = [KeyboardKey.Right],
            [Key.Up] = [KeyboardKey.Up],
            [Key.Down] = [KeyboardKey.Down],
            [Key.Home] = [KeyboardKey.Home],
            [Key.End] = [KeyboardKey.End],
            [Key.LeftShift] = [KeyboardKey.LeftShift],
            [Key.RightShift] = [KeyboardKey.RightShift],
            [Key.LeftControl] = [KeyboardKey.LeftControl],
            [Key.RightControl] = [KeyboardKey.RightControl],
        };
        // These loops add an offset to the first key of a run, so both enums must keep A to Z, the
        // digits and F1 to F12 consecutive and in order.
        for (int i = 0; i < 26; i++) map[Key.A + i] = [KeyboardKey.A + i];
        // For i = 3, Alpha0 + 3 gets the main row's 3 and the keypad's 3.
        for (int i = 0; i < 10; i++) map[Key.Alpha0 + i] = [KeyboardKey.Zero + i, KeyboardKey.Kp0 + i];
        for (int i = 0; i < 12; i++) map[Key.F1 + i] = [KeyboardKey.F1 + i];
        return map;
    }
}
