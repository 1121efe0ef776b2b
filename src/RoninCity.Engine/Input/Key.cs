namespace RoninCity.Engine;

/// <summary>Keys and mouse buttons the input model knows.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Mouse0, Mouse1, Mouse2,
    GamepadA, GamepadB, GamepadX, GamepadY, GamepadLB, GamepadRB, GamepadStart, GamepadBack,
    // The pad's D-pad (the left stick pushed past halfway counts too); added last so stored key numbers keep their meaning.
    GamepadUp, GamepadDown, GamepadLeft, GamepadRight,
}
