using Groundwork.Game.Ads;
using Groundwork.Platform.Audio;
using Groundwork.Platform.Scene;

namespace Groundwork.Game.Shell;

/// <summary>
/// The main menu screen of "MainMenu": play, help, more games, rate us and exit, each with one
/// click sound. Counts menu starts in <see cref="Preferences.RateUs"/>.
/// </summary>
public sealed class MainMenuUI : Component
{
    public AudioClip? BtnClickClip;
    public AudioSource? srcBtnClick;
    public Node? MainMenu;
    public Node? panelLevel;
    public Node? helpScreen;
    public Node? exit_Panel;
    public Node? rate_Us_Panel;

    protected override void Start()
    {
        srcBtnClick = Node.AddComponent<AudioSource>();
        srcBtnClick.playOnAwake = false;
        rate_Us_Panel?.SetActive(false);
        var engine = Engine!;
        engine.Audio.Paused = false;
        engine.Clock.TimeScale = 1f;

        var prefs = Preferences.Instance;
        prefs.RateUs += 1;
        Print(prefs.RateUs.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Every eighth start only logs; the menu never opens the rate-us panel by itself.
        if ((prefs.RateUs & 7) == 0) Print("in rateus");
        TavroSdk.Instance?.HideNative();
    }

    public void PlaySound()
    {
        if (srcBtnClick is null) return;
        srcBtnClick.clip = BtnClickClip;
        srcBtnClick.Stop();
        srcBtnClick.Play();
    }

    public void btn_Play()
    {
        PlaySound();
        MainMenu?.SetActive(false);
        panelLevel?.SetActive(true);
    }

    public void btn_help()
    {
        PlaySound();
        MainMenu?.SetActive(false);
        helpScreen?.SetActive(true);
    }

    public void btn_help_Back()
    {
        PlaySound();
        MainMenu?.SetActive(true);
        helpScreen?.SetActive(false);
    }

    public void btn_More_Fun()
    {
        PlaySound();
        OpenSdkAddress(TavroSdk.Instance?.MoreFunURL(), "more games");
    }

    public void btn_rate_Now()
    {
        PlaySound();
        OpenSdkAddress(TavroSdk.Instance?.RateUsURL(), "rate us");
        rate_Us_Panel?.SetActive(false);
        MainMenu?.SetActive(true);
    }

    public void btn_rate_Later()
    {
        PlaySound();
        MainMenu?.SetActive(true);
        rate_Us_Panel?.SetActive(false);
    }

    public void btn_Exit()
    {
        PlaySound();
        exit_Panel?.SetActive(true);
    }

    public void btn_Exit_Yes()
    {
        PlaySound();
        Engine!.RequestQuit();
    }

    public void btn_Exit_No()
    {
        PlaySound();
        exit_Panel?.SetActive(false);
        MainMenu?.SetActive(true);
    }

    // The store addresses come from the ad SDK; without it there is nothing to open.
    private void OpenSdkAddress(string? address, string what)
    {
        if (address is null)
        {
            Logger?.Warn($"MainMenuUI: no ad SDK, so no {what} address to open");
            return;
        }
        StoreNotice.AfterOpening(Engine!.UrlOpener.Open(address));
    }
}
