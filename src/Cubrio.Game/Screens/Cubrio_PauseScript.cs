using Cubrio.Game.Board;
using Cubrio.Game.Services;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Screens;

/// <summary>The pause panel: resume, restart, sound on and off, the privacy page, and quit.</summary>
public sealed class Cubrio_PauseScript : Component
{
    public UiGroup group = null!;
    public UiImage soundIgame = null!;
    public Sprite? soundOn;
    public Sprite? soundOff;
    public UiText? soundLabel;

    /// <summary>The sound row's switch; its label only names it.</summary>
    public ToggleView? soundToggle;
    public bool isFading;

    // Every transition runs on the fader, not on this panel: the game reset under the restart's cover hides
    // the panel, and hiding a node stops its sequences, which would leave the cover up and a fade half done.
    private FaderControl Fader => Cubrio_MainCanvasUI.Main.faderScript;

    public void PauseGame()
    {
        if (Cubrio_MainState.typePlay == TypePlay.Tutorial || Cubrio_MainState.state == State.Waiting || isFading) return;
        isFading = true;
        Fader.FadeInPanelFix(group, OffFading);
        Cubrio_MainState.state = State.Pause;
    }

    public void UnPause()
    {
        if (isFading) return;
        Cubrio_MainState.state = State.Ingame;
        isFading = true;
        Fader.FadeOutPanelFix(group, OffFading);
    }

    public void Restart()
    {
        // One new game per fade: the intro that would refuse a second restart starts only under full cover.
        if (Cubrio_MainObjControl.Instant.screenCtr.gridMoving || Fader.IsFading) return;
        var canvas = Cubrio_MainCanvasUI.Main;
        canvas.ShowInterstitial("Retry");
        canvas.timeCtr.LogDurationPlay("retry");
        Fader.Fade(MidleTryAgain);
    }

    public void MidleTryAgain()
    {
        var canvas = Cubrio_MainCanvasUI.Main;
        Cubrio_Settings.SetContinue(0);
        Cubrio_MainObjControl.Instant.ClearForNewGame();
        Fader.FadeInPanel(canvas.inGameScript.group, null);
        canvas.Reset(true);
    }

    public void SoundClick()
    {
        var audio = MainAudio.Main;
        if (Cubrio_Settings.GetSound == 1)
        {
            ShowSound(false);
            Cubrio_Settings.SetSound(0);
            audio.MuteSound(true);
        }
        else
        {
            ShowSound(true);
            Cubrio_Settings.SetSound(1);
            audio.MuteSound(false);
        }
        audio.PlaySound(TypeAudio.SoundClick);
    }

    public void CheckSound()
    {
        var on = Cubrio_Settings.GetSound != 0;
        ShowSound(on);
        MainAudio.Main.MuteSound(!on);
    }

    public void PreLoad() => CheckSound();

    private void ShowSound(bool on)
    {
        soundIgame.Sprite = on ? soundOn : soundOff;
        soundLabel?.Set("SOUND");
        soundToggle?.Show(on, instant: !group.Node.ActiveInHierarchy);
    }

    public void PrivacyPolicy() => WebPages.Open(Engine, FireBaseController2.url_privacy_policy_value);

    public void Exit() => Engine.System.Quit();

    public void Reset() => SetActive(false);

    public void SetActive(bool active) => group.Node.SetActive(active);

    public void OffFading() => isFading = false;
}
