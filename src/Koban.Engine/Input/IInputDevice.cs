namespace Koban.Engine;

/// <summary>
/// A source of raw input: the window's keyboard, mouse and gamepad, or a script. The world calls
/// <see cref="Poll"/> once per frame on the main thread, at the start of the frame before any component runs
/// (<c>world.Input.Device = device</c>).
/// </summary>
/// <remarks>
/// <para>Before each call the snapshot is reset: no key, mouse button or gamepad button down, mouse delta,
/// wheel and text empty, sticks and triggers at 0, no gamepad connected, no named states. Only
/// <see cref="InputSnapshot.PointerPosition"/> and <see cref="InputSnapshot.ScreenSize"/> keep the values of
/// the previous frame (the screen size starts at the world's configured size). <see cref="InputSnapshot.Frame"/>
/// is the number of the frame being polled.</para>
/// <para>The device writes what is down now (levels, not events): the input model derives presses and releases
/// by comparing consecutive frames. Pointer coordinates and mouse motion are window pixels with the origin at
/// the top-left corner and y down; the input model turns them into its own y-up convention.</para>
/// <para>The device does not apply <see cref="Input.CursorLocked"/> or <see cref="Input.CursorVisible"/>; the
/// window layer reads those from the input model each frame and applies them to the system cursor.</para>
/// </remarks>
public interface IInputDevice
{
    /// <summary>Writes this frame's device state into <paramref name="into"/>.</summary>
    void Poll(InputSnapshot into);
}
