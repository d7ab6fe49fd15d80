namespace Nestling.ContentGen.Art;

/// <summary>Unit kinds as the game spells them; they are written into resource paths letter for letter.</summary>
public enum UnitType { Normal, Block, Fire, Cannon, Gate, Switch, Lever, Magnet, Ball, Fan, Laser }
