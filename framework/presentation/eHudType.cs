/// <summary>Kind of a head-up-display canvas and its elements.</summary>
public enum eHudType
{
    /// <summary>Drawn on a screen-space canvas at the target's projected screen position.</summary>
    Overlay2D = 0,
    /// <summary>Placed in the world above the target and turned towards the camera.</summary>
    World3D = 1,
    Max = 2,
    None = 3,
}
