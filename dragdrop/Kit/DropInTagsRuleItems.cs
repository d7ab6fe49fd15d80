namespace Vexa.DragDrop;

/// <summary>Which of a vessel's tag lists decides what it takes.</summary>
public enum DropInTagsRuleItems { dropInOnlyEnabledTags = 0, doNotDropInDisabledTags = 1 }
