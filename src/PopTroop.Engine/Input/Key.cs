/*
 * Names keys as plain enum values; None comes first, so a default Key is None.
 */
namespace PopTroop.Engine;

/// <summary>The keys the game reads.</summary>
public enum Key
{
    None,
    Escape,
    LeftAlt,
    F5,
    F6,
    F7,
    F11,
    Enter,
    Backspace,
    Delete,
    Tab,
    Space,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    F3,
    A,
    D,
    Q,
    E,
}
