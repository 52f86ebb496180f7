using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;

namespace Curbside.Game.Menus;

/// <summary>The flag panel: a grid of flags with one marked as chosen, and a save that moves on to the name.</summary>
public sealed class FlagSelection : Component
{
    public sealed class FlagOption
    {
        public Button? flagButton;
        public SceneObject? selectedImage;
    }

    public List<FlagOption> flagOptions = [];
    // As the avatar panel: the flag saved earlier in the run.
    private int selectedFlagIndex = MenuManager.RunFlag;
    public ProfileManager? profileManager;
    private Sprite? s;

    protected override void OnEnable()
    {
        SelectionGrid.Wire(flagOptions.Select(o => (o.flagButton, o.selectedImage)).ToList(), Select);
        SelectionGrid.Mark(flagOptions.Select(o => o.selectedImage).ToList(), MenuManager.instance?.selectedFlag ?? 0);
    }

    private void Select(int i)
    {
        SelectionGrid.ClickIfOn(MenuManager.instance?.clickSound);
        selectedFlagIndex = i;
        if (MenuManager.instance is { } menu) menu.selectedFlag = i;
        SelectionGrid.Mark(flagOptions.Select(o => o.selectedImage).ToList(), i);
    }

    public void Save()
    {
        if (selectedFlagIndex < 0 || selectedFlagIndex >= flagOptions.Count) return;
        var picture = flagOptions[selectedFlagIndex].flagButton?.GetComponent<Image>()?.Sprite;
        s = picture;
        MenuManager.instance?.SaveFlag(selectedFlagIndex, picture);
    }

    public int SelectedIndex => selectedFlagIndex;

    public Sprite? SavedPicture => s;
}
