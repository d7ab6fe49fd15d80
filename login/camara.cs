using System.Numerics;
using Nestling.Engine;

/// <summary>Keeps its object at a fixed offset from a target.</summary>
#pragma warning disable CS8981 // the name is the one the scenes use
[TemplateComponent]
public class camara : BaseBehaviour
{
    public Vector3 myPos;
    public Transform? myPlay;

    protected override void Update()
    {
        if (myPlay is not null && IsAlive(myPlay)) transform.Position = myPlay.Position + myPos;
    }
}
#pragma warning restore CS8981
