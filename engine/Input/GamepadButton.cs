namespace Nestling.Engine;

/// <summary>Gamepad buttons the program reads (the face buttons by their place: South is A on most pads).</summary>
public enum GamepadButton { South, East, West, North, Start, Back }
