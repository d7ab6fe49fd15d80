/*
 * Tells stage triggers apart by kind; with no None member, an unset field reads as GameClear.
 */
namespace Vexa.Nestling;

public enum eStageTriggerType
{
    GameClear = 0,
    GameOver = 1,
    Tutorial = 2,
    Fire = 3,
    Switch = 4,
}
