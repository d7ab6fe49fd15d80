using Nestling.Engine;

/// <summary>Base of the login's script components: the object's transform, fetched once and cached.</summary>
public abstract class BaseBehaviour : Component
{
    public bool initTransform;
    public Transform? cachedTransform;

    public Transform transform
    {
        get
        {
            if (!initTransform)
            {
                cachedTransform = Transform;
                initTransform = true;
            }
            return cachedTransform!;
        }
    }
}
