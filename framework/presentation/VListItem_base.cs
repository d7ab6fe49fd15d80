namespace Vexa;

/// <summary>Base of every list item of the game's windows (stage and level entries, inventory, egg materials).</summary>
[Nestling.Engine.TemplateComponent]
public class VListItem_base : VObject;
