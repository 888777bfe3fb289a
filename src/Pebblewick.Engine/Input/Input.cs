/*
 * Gives static access to input while keeping no state: each member passes its arguments unchanged
 * to the current world's InputSystem and returns that system's answer.
 */
using System.Numerics;
using Pebblewick.Engine.Core;

namespace Pebblewick.Engine.Input;

/// <summary>The current world's input layer, read the way game code usually reads input.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on each access, not cached, so after GameWorld.Current changes the next read goes
    /// to the new world's system instead of the old one's.
    /// </summary>
    private static InputSystem S => GameWorld.Current.GetSystem<InputSystem>();

    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);

    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);

    public static bool GetKey(int keyCode) => S.GetKey(keyCode);
    public static bool GetKeyDown(int keyCode) => S.GetKeyDown(keyCode);
    public static bool GetKeyUp(int keyCode) => S.GetKeyUp(keyCode);

    public static bool AnyKey => S.AnyKey;
    public static bool AnyKeyDown => S.AnyKeyDown;

    /// <summary>
    /// Backed by the system's PointerPosition, just as MouseScrollDelta is by ScrollDelta.
    /// </summary>
    public static Vector2 MousePosition => S.PointerPosition;
    public static Vector2 MouseScrollDelta => S.ScrollDelta;
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
}
