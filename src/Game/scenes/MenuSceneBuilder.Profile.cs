/*
 * Builds three screens of the menu canvas: the driver's profile, the avatar picker and the flag
 * picker. Each builder makes an inactive screen, hands its scene object to the MenuManager, lays
 * widgets on a card and attaches the component that runs the screen. BuildProfile has to run
 * first, because the ProfileManager it returns is stored in both pickers. BuildMenu then passes
 * the same object to ShowRunChoice, which puts the avatar chosen earlier in the run on the profile
 * card.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.Menus;

namespace Curbside.Game.Scenes;

/// <summary>The menu's profile flow: driver, flag and profile screens.</summary>
public static partial class MenuSceneBuilder
{
    // ---- profile flow ---------------------------------------------------------------------------------------

    private static ProfileManager BuildProfile(MenuManager menu, Canvas canvas)
    {
        var screen = Screen(canvas, "Profile Screen", dim: true);
        menu.profileScreen = screen.SceneObject;
        var card = CardOn(screen, "YOUR PROFILE", new Vector2(1300, 860));
        // Created ahead of the widgets because the gender and SAVE buttons bind to its methods.
        // Both tinted sprites are painted once here and shared by the two gender buttons.
        var pm = new ProfileManager { BGGreen = Tinted("gender-green", Green), BGGray = Tinted("gender-gray", new Color(0.3f, 0.33f, 0.38f)) };
        // The first picture only fills the slot while building: ShowRunChoice replaces the sprite
        // with the run's avatar, its index clamped to the list. MenuArt.Avatars must therefore
        // hold at least one picture.
        var avatar = Ui.Image(card, MenuArt.Avatars[0], null, new Vector2(240, 240), "Avatar").At(AnchorPreset.TopLeft, new Vector2(80, -170), new Vector2(240, 240));
        pm.avatarImg = avatar;
        Btn(card, "CHANGE AVATAR", menu.OpenAvatar, AnchorPreset.TopLeft, new Vector2(60, -440), new Vector2(280, 80), Gray, 30f);
        Btn(card, "CHANGE FLAG", menu.OpenFlag, AnchorPreset.TopLeft, new Vector2(60, -540), new Vector2(280, 80), Gray, 30f);

        Ui.Text(card, "NAME", 36f, Soft, TextAlign.MiddleLeft).At(AnchorPreset.TopLeft, new Vector2(420, -170), new Vector2(300, 60));
        // Left empty, the driver is called by the default name: the hint says so before the player saves.
        var nameField = Ui.InputField(card, MenuManager.DefaultName + "  (type your name)", 0, new Vector2(780, 100), "Name Field", 44f).At(AnchorPreset.TopLeft, new Vector2(420, -230), new Vector2(780, 100));
        nameField.SceneObject.AddComponent<Mask>();
        // The text starts at 44 and may shrink to 22 to fit a long name. A field without a text
        // component simply skips this.
        if (nameField.TextComponent is { } shown)
        {
            shown.BestFit = true;
            shown.MinFontSize = 22f;
        }
        // Reads the same "Name" key as the garage label in BuildMenu. With nothing stored the
        // field stays empty and its hint shows; setting the text without notifying keeps this fill
        // from counting as the player's edit.
        nameField.SetTextWithoutNotify(PreferenceStore.GetString("Name", ""));
        pm.nameField = nameField;

        Ui.Text(card, "AGE (OPTIONAL)", 36f, Soft, TextAlign.MiddleLeft).At(AnchorPreset.TopLeft, new Vector2(420, -360), new Vector2(270, 60)).BestFit = true;
        Ui.Text(card, "GENDER (OPTIONAL)", 36f, Soft, TextAlign.MiddleLeft).At(AnchorPreset.TopLeft, new Vector2(700, -360), new Vector2(520, 60));
        // Said plainly, since a player may wonder what a truck game wants with them: nothing keeps them.
        var why = Ui.Text(card, "Age and gender only fill in your driver's profile here: they are not saved or sent anywhere. Leave them empty if you like.",
            30f, Soft, TextAlign.UpperLeft, "Why").At(AnchorPreset.TopLeft, new Vector2(420, -540), new Vector2(800, 100));
        why.Wrap = true;
        var age = Ui.InputField(card, "Age", 3, new Vector2(240, 100), "Age Field", 44f).At(AnchorPreset.TopLeft, new Vector2(420, -420), new Vector2(240, 100));
        pm.ageField = age;

        // Makes one gender button and returns its background image, so that ProfileManager can
        // hold it. PlainButton adds an Image to each button, which is why the lookup can't come
        // back null. White leaves the sprite's own colour unchanged, and Tinted copies the border
        // of the rounded outline, so the sliced drawing still works after the swap. Both buttons
        // start gray: no gender is preselected.
        Image Gender(string label, Action press, float x)
        {
            var b = PlainButton(card, label + " Button", press, new Vector2(250, 100), Color.White).At(AnchorPreset.TopLeft, new Vector2(x, -420), new Vector2(250, 100));
            var img = b.GetComponent<Image>()!;
            img.Sprite = pm.BGGray;
            Ui.Text(b, label, 36f, Color.White, name: "Label");
            return img;
        }
        pm.maleCheck = Gender("MALE", pm.MaleButtonPress, 700);
        pm.femaleCheck = Gender("FEMALE", pm.FemaleButtonPress, 970);

        Btn(card, "SAVE", pm.Save, AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(340, 100), MenuLook.Accent);
        // Attached last, once the images and input fields are assigned, so the component never
        // sits on the screen half wired.
        screen.SceneObject.AddComponent(pm);
        return pm;
    }

    private static void BuildAvatars(MenuManager menu, Canvas canvas, ProfileManager profile)
    {
        var screen = Screen(canvas, "Avatar Screen", dim: true);
        menu.avatarScreen = screen.SceneObject;
        var card = CardOn(screen, "CHOOSE YOUR DRIVER", new Vector2(1300, 800));
        var selection = new AvatarSelection { profileManager = profile };
        var frame = Tinted("avatar-frame", MenuLook.Accent);
        var pictures = MenuArt.Avatars;
        // Two rows, the first taking the extra picture of an odd count: 7 pictures give 4 and 3.
        // An empty list gives 0, but then the loop below doesn't run and nothing is divided by it.
        var perRow = (pictures.Count + 1) / 2;
        for (var i = 0; i < pictures.Count; i++)
        {
            // Columns are centred on x = 0, and i / perRow is a whole-number division that gives
            // the row. With 8 pictures perRow is 4, so picture 5 lands in column 1, row 1: x = (1
            // - 1.5) * 230 = -115, y = 130 - 240 = -110.
            var pos = new Vector2((i % perRow - (perRow - 1) / 2f) * 230f, 130 - i / perRow * 240f);
            var (button, selected) = Option(card, pictures[i], frame, pos, new Vector2(190, 190), $"Avatar {i + 1}");
            // Options are added in picture order, so an option's index is also its index in
            // MenuArt.Avatars, the numbering selectedAvatar uses.
            selection.avatarOptions.Add(new AvatarSelection.AvatarOption { avatarButton = button, selectedImage = selected });
        }
        Btn(card, "SAVE", selection.Save, AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(340, 100), MenuLook.Accent);
        screen.SceneObject.AddComponent(selection);
    }

    private static void BuildFlags(MenuManager menu, Canvas canvas, ProfileManager profile)
    {
        var screen = Screen(canvas, "Flag Screen", dim: true);
        menu.flagScreen = screen.SceneObject;
        var card = CardOn(screen, "CHOOSE YOUR FLAG", new Vector2(1500, 800));
        var selection = new FlagSelection { profileManager = profile };
        var frame = Tinted("flag-frame", MenuLook.Accent);
        var pictures = MenuArt.Flags;
        var perRow = (pictures.Count + 1) / 2;
        for (var i = 0; i < pictures.Count; i++)
        {
            // Same two-row layout as the avatars with a 200 step both ways. With 6 flags perRow is
            // 3, and flag 4 lands at x = 0, y = 110 - 200 = -90.
            var pos = new Vector2((i % perRow - (perRow - 1) / 2f) * 200f, 110 - i / perRow * 200f);
            var (button, selected) = Option(card, pictures[i], frame, pos, new Vector2(170, 114), $"Flag {i + 1}");
            selection.flagOptions.Add(new FlagSelection.FlagOption { flagButton = button, selectedImage = selected });
        }
        Btn(card, "SAVE", selection.Save, AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(340, 100), MenuLook.Accent);
        screen.SceneObject.AddComponent(selection);
    }

    /// <summary>A picture button with its selection frame drawn behind it (the frame glints while chosen).</summary>
    private static (Button Button, SceneObject Frame) Option(Component parent, Sprite picture, Sprite frameSprite, Vector2 pos, Vector2 size, string name)
    {
        var holder = Ui.Rect(parent, name).At(AnchorPreset.Center, pos, size);
        // Created before the picture so that it draws behind it. The extra 28 shows as a 14 wide
        // rim on each side: a 190 avatar gets a 218 frame.
        var frame = Ui.Image(holder, frameSprite, null, size + new Vector2(28, 28), "Selected");
        frame.Type = ImageType.Sliced;
        // The frame reaches past the picture, so it is kept out of hit testing and only the
        // picture takes presses.
        frame.RaycastTarget = false;
        frame.SceneObject.AddComponent<UiShine>();
        var obj = new SceneObject("Picture", holder.Transform);
        obj.AddComponent<RectTransform>().StretchFill();
        obj.AddComponent(new Image { Sprite = picture });
        // No click handler is added here; the button goes back to the caller, which lists it in
        // the selection component.
        var button = obj.AddComponent(new Button());
        return (button, frame.SceneObject);
    }
}
