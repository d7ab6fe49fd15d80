namespace Nestling.ContentGen.Art;

/// <summary>Length classes as the game spells them; they are written into resource paths letter for letter.</summary>
public enum UnitScale { Long, Middle, Short }
