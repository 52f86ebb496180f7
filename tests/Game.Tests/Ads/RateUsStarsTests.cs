/*
 * Presses the stars of two rating widgets and checks the glow, the saved preferences, the sound
 * volume and the addresses handed to a recording launcher. Boot builds a canvas with the prompt's
 * star row in the chosen scene, hooks it to the ads facade and shows it; only then do presses have
 * an effect. The last test builds the second widget by hand on top of that same boot.
 */
using System.Numerics;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.Platform;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Tests.Framework;

namespace Curbside.Game.Tests.Ads;

/// <summary>The star row the game builds into its rate-us prompt, and the self-contained star widget.</summary>
public sealed class RateUsStarsTests : LibraryTestHost
{
    private readonly RecordingUrlLauncher _opened = new();
    private AdsWrapper _ads = null!;
    private RateUs _stars = null!;
    private SceneObject _panel = null!;

    /// <summary>
    /// The order matters: Build has to be set before Start runs the scene, and the panel has to be
    /// assigned before Init. The launcher is swapped before any star can be pressed.
    /// </summary>
    private void Boot(int scene = 2)
    {
        Build = s =>
        {
            if (s.BuildIndex != scene) return;
            var canvas = Ui.Canvas("RateUsCanvas", 30);
            var box = Ui.Panel(canvas, name: "RateUsPanel");
            _panel = box.SceneObject;
            _stars = AdPanels.AddStars(box, Vector2.Zero);
            _ads = AdsWrapper.GetInstance()!;
            _ads.rateUs.panel = _panel;
            _ads.rateUs.Init();
        };
        Start(scene);
        Application.UrlLauncher = _opened;
        Host.StepFrame();
        // The stars wire themselves when the prompt first shows.
        _ads.rateUs.Show();
        Host.StepFrame();
    }

    /// <summary>
    /// Counts the lit stars by their sprite; it does not tell which ones they are.
    /// </summary>
    private int Lit => _stars.rateUsButtons.Count(b => ((Image)b.TargetGraphic!).Sprite == _stars.glowStar);

    [Theory]
    [InlineData(1, false, 0)]
    [InlineData(2, false, 0)]
    [InlineData(3, false, 0)]
    [InlineData(4, true, 0)]
    [InlineData(5, true, 5000)]
    public void Stars_light_up_to_the_choice_and_four_or_five_rate_the_game(int stars, bool rates, int bonus)
    {
        Boot();
        PreferenceStore.SetInt("TotalCash", 700);

        _stars.rateUsButtons[stars - 1].OnClick.Invoke();

        Assert.Equal(stars, Lit);
        Assert.Equal(rates ? 1 : 0, PreferenceStore.GetInt("HasRateUsGiven", 0));
        Assert.Equal(rates ? [AdPanels.StorePage] : (string[])[], _opened.Opened);
        // With 700 in hand, five stars give 5700, while four stars rate the game but leave the 700
        // as it was.
        Assert.Equal(700 + bonus, PreferenceStore.GetInt("TotalCash", 0));
        // The prompt stays until the player comes back from the store.
        Assert.True(_panel.ActiveSelf);
    }

    [Fact]
    public void The_five_star_bonus_is_paid_once_and_coming_back_closes_the_prompt_for_good()
    {
        Boot();

        _stars.rateUsButtons[4].OnClick.Invoke();
        _stars.rateUsButtons[4].OnClick.Invoke();
        // Cash starts out absent and reads as 0, so a bonus paid twice would show as 10000.
        Assert.Equal(5000, PreferenceStore.GetInt("TotalCash", 0));

        Engine.NotifyFocus(false);
        // Losing focus is the player leaving for the store, so the prompt must survive it; the
        // focus coming back is what closes it.
        Assert.True(_panel.ActiveSelf);
        Engine.NotifyFocus(true);
        Assert.False(_panel.ActiveSelf);
        Assert.Null(_ads.rateUs.runtime);

        // Both ways of bringing the prompt up again are tried, because each must respect the
        // rating already given.
        _ads.rateUs.Show();
        _ads.StartRuntimeRateUs();
        Assert.False(_panel.ActiveSelf);
        Assert.Null(_ads.rateUs.runtime);
    }

    [Theory]
    [InlineData("http://curbside.example/rate")]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://curbside.example/rate now")]
    [InlineData("")]
    public void Only_an_https_store_page_is_ever_opened(string address)
    {
        Boot();
        _stars.url = address;

        _stars.rateUsButtons[3].OnClick.Invoke();

        Assert.Empty(_opened.Opened);
        // The rating is recorded even when the address is refused, so a bad link does not make the
        // prompt ask again.
        Assert.Equal(1, PreferenceStore.GetInt("HasRateUsGiven", 0));
    }

    [Fact]
    public void The_star_widget_thanks_from_three_stars_halving_the_volume_and_opens_the_link_from_four()
    {
        Boot();
        var widget = new SceneObject("Widget");
        var buttons = new Button[5];
        for (var i = 0; i < 5; i++)
        {
            buttons[i] = new SceneObject($"Star{i}", widget.Transform).AddComponent<Button>();
            // The handler is given only the buttons; its glow list is expected to hold these
            // children after the next frame.
            new SceneObject("Glow", buttons[i].Transform).SetActive(false);
        }
        var thanks = new SceneObject("Thanks");
        thanks.SetActive(false);
        var audio = widget.AddComponent(new AudioSource { clip = new AudioClip("thanks", new float[4410]), playOnAwake = false });
        var handler = widget.AddComponent(new RateUsHandler { buttons = buttons, rateusThanksObj = thanks, thanksAudio = audio, link = AdPanels.StorePage });
        Host.StepFrame();
        AudioListener.volume = 0.8f;

        buttons[2].OnClick.Invoke();
        Assert.Equal([true, true, true, false, false], handler.rateusStarGlows!.Select(g => g!.ActiveSelf));
        Assert.True(thanks.ActiveSelf);
        Assert.Equal(0.4f, AudioListener.volume, 3);
        Assert.Empty(_opened.Opened);

        // A press while the dialog is up restarts neither it nor its sound.
        buttons[3].OnClick.Invoke();
        Assert.Equal([AdPanels.StorePage], _opened.Opened);
        // Halving again on the second press would give 0.2.
        Assert.Equal(0.4f, AudioListener.volume, 3);

        audio.Stop();
        Host.StepFrames(2);
        // The volume comes back when the sound stops, before the dialog goes; the dialog is gone
        // only after the longer step below.
        Assert.Equal(0.8f, AudioListener.volume, 3);
        Host.Step(5.1f);
        Assert.False(thanks.ActiveSelf);
    }
}
