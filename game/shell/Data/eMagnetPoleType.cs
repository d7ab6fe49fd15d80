/*
 * Names a magnet's two poles; an unset field reads as N, which is 0.
 */
namespace Vexa.Nestling;

public enum eMagnetPoleType
{
    N = 0,
    S = 1,
}
