using Curbside.Game.Gameplay;
using System.Collections;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;

namespace Curbside.Game.Menus;

/// <summary>The avatar panel: a grid of pictures with one marked as chosen, and a save that moves on to the flags.</summary>
public sealed class AvatarSelection : Component
{
    /// <summary>One picture button and the frame that marks it chosen (the frame glints while it is the one).</summary>
    public sealed class AvatarOption
    {
        public Button? avatarButton;
        public SceneObject? selectedImage;
    }

    public List<AvatarOption> avatarOptions = [];
    // 0 on the run's first visit; a menu rebuilt later in the run starts on the avatar saved then.
    private int selectedAvatarIndex = MenuManager.RunAvatar;
    public ProfileManager? profileManager;
    private Sprite? s;

    protected override void OnEnable() => StartRoutine(WireNextFrame());

    private IEnumerator WireNextFrame()
    {
        yield return null;
        SelectionGrid.Wire(avatarOptions.Select(o => (o.avatarButton, o.selectedImage)).ToList(), Select);
        SelectionGrid.Mark(avatarOptions.Select(o => o.selectedImage).ToList(), MenuManager.instance?.selectedAvatar ?? 0);
    }

    private void Select(int i)
    {
        SelectionGrid.ClickIfOn(MenuManager.instance?.clickSound);
        selectedAvatarIndex = i;
        SelectionGrid.Mark(avatarOptions.Select(o => o.selectedImage).ToList(), i);
    }

    public void Save()
    {
        // The avatar save always clicks, whatever the effects setting.
        MenuManager.instance?.clickSound?.Play();
        if (selectedAvatarIndex < 0 || selectedAvatarIndex >= avatarOptions.Count) return;
        var picture = avatarOptions[selectedAvatarIndex].avatarButton?.GetComponent<Image>()?.Sprite;
        s = picture;
        MenuManager.instance?.SaveAvatar(selectedAvatarIndex, picture);
        if (profileManager?.avatarImg is { } img) img.Sprite = picture;
    }

    /// <summary>The option marked in this panel (what Save saves).</summary>
    public int SelectedIndex => selectedAvatarIndex;

    /// <summary>The picture saved last.</summary>
    public Sprite? SavedPicture => s;
}

/// <summary>What the avatar and flag grids share: wiring the option buttons and moving the chosen frame.</summary>
internal static class SelectionGrid
{
    /// <summary>Each button selects its option; wiring again replaces the old listener, so clicks never double up.</summary>
    public static void Wire(List<(Button? Button, SceneObject? Frame)> options, Action<int> select)
    {
        for (var i = 0; i < options.Count; i++)
        {
            var (button, frame) = options[i];
            frame?.GetComponent<UiShine>()?.Stop();
            if (button is not null)
            {
                var index = i;
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() => select(index));
            }
            frame?.SetActive(false);
        }
    }

    /// <summary>Shows and animates the frame of option <paramref name="chosen"/> only.</summary>
    public static void Mark(List<SceneObject?> frames, int chosen)
    {
        for (var i = 0; i < frames.Count; i++)
        {
            if (frames[i] is not { } frame) continue;
            frame.GetComponent<UiShine>()?.Stop();
            frame.SetActive(i == chosen);
        }
        if (chosen >= 0 && chosen < frames.Count && frames[chosen] is { } on) on.GetComponent<UiShine>()?.Play();
    }

    public static void ClickIfOn(Engine.Audio.AudioSource? click)
    {
        if (PlayerSettings.EffectsOn) click?.Play();
    }
}
