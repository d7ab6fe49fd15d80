namespace Vexa;

/// <summary>Base of every data record that is copied, serialised or sent.</summary>
public class VNetData : ICloneable
{
    private long _guid;

    public virtual long Guid
    {
        get => _guid;
        set => _guid = value;
    }

    /// <summary>A record of the same run-time class with this record's field values; references are shared.</summary>
    public virtual object Clone() => MemberwiseClone();

    /// <summary>Binary serialisation hooks; records with fields of their own override them.</summary>
    public virtual void Read(BinaryReader reader) { }

    public virtual void Write(BinaryWriter writer) { }
}
