namespace Pebblewick.Engine.Input;

/// <summary>
/// A device or script that feeds the input layer. It is polled once per frame, at the start of
/// the frame, and writes what it has seen since the previous poll into the frame.
/// </summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}
