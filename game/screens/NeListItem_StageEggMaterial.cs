using Nestling.Engine;

namespace Vexa.Nestling;

/// <summary>
/// One egg material the player may choose. Choosing it exchanges the level's eggs and shows it on the
/// panel's display of the current egg, which every item of the list shares.
/// </summary>
[TemplateComponent]
public class NeListItem_StageEggMaterial : VListItem_base
{
    public const string IconPathFormat = "01. Gui/Icons/Egg_{0}";

    private ePhysicsMaterialType _materialType = ePhysicsMaterialType.None;
    public Image? Icon;
    public Image? Icon_Current;
    public Label? TypeName;
    public Label? TypeName_Current;

    public ePhysicsMaterialType MaterialType => _materialType;

    /// <summary>The material's name as the player reads it; empty for materials an egg is never made of.</summary>
    public static string materialTypeToString(ePhysicsMaterialType materialType) => materialType switch
    {
        ePhysicsMaterialType.Plastic => "플라스틱",
        ePhysicsMaterialType.Glass => "유리",
        ePhysicsMaterialType.Iron => "철",
        ePhysicsMaterialType.Rubber => "고무",
        ePhysicsMaterialType.Stone => "돌",
        ePhysicsMaterialType.Wood => "나무",
        _ => "",
    };

    public void Initialize(ePhysicsMaterialType materialType)
    {
        _materialType = materialType;
        if (Icon is not null) Icon.Sprite = NeAssetManager.LoadSprite(string.Format(IconPathFormat, materialType));
        if (TypeName is not null) TypeName.Text = materialTypeToString(materialType);
    }

    /// <summary>
    /// Makes this material the current egg. Ignored while the level plays or shows its result: an egg
    /// exchanged then would stand frozen at its start in the middle of a play.
    /// </summary>
    public void OnClick_Item(bool playSound = false)
    {
        if (NeNetDataCenter.GameState is eGameState.Playing or eGameState.Result) return;
        if (playSound) NeSound.Play(NeBase.Sound_EggChange);
        NeStageGameLevel.Instance?.ChangeEggType(_materialType);
        NeWindow_MainGame.Instance?.OnClick_StageEggMaterial(playSound);
        NeStageGameLevel.UserBallMaterialType = _materialType;
        if (Icon_Current is not null) Icon_Current.Sprite = Icon?.Sprite;
        if (TypeName_Current is not null) TypeName_Current.Text = materialTypeToString(_materialType);
    }
}
