/*
 * Bit flags for what a channel drives: Both is 1 | 2 = 3.
 */
namespace Pebblewick.Engine.Animation;

[Flags]
public enum ChannelKind
{
    Rotation = 1,
    Position = 2,
    Both = Rotation | Position,
}
