namespace Nestling.ContentGen.Art;

/// <summary>Material names as the game spells them; they are written into resource paths letter for letter.</summary>
public enum Material { Plastic, Barrier, Glass, Iron, Magnet, Rubber, Stone, Wood, Fire, Spin }
