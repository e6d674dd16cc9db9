/*
 * Phases of the blink in cycle order; EyeBlink steps by adding one modulo 4, so order and count
 * matter.
 */
namespace Puppix.Behaviours;

public enum EyeBlinkState
{
    Open,
    Closing,
    Closed,
    Opening,
}
