/// <summary>How a world head-up-display element turns towards the camera.</summary>
public enum eHudBillboardType
{
    /// <summary>Takes the camera's full rotation.</summary>
    CameraLook = 0,
    /// <summary>Turns only about the vertical axis, by the camera's y angle.</summary>
    RotationY = 1,
    Max = 2,
}
