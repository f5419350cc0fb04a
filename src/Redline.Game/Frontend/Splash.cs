using System;
using System.Collections.Generic;
using Redline.Engine;

namespace Redline.Game.Frontend;

/// <summary>
/// The first scene's screen: keeps the display awake, shows one car picture at random and runs a timed loading
/// bar while the next scene loads in the background, then lets that scene take over (or fades out and loads
/// "Main_Menu"). Any key or click ends the bar early.
/// </summary>
public class Splash : Behaviour
{
    public const string mainMenuScene = "Main_Menu";
    public const float backgroundLoadWait = 2f;
    public const float fadeSeconds = 0.75f;

    public string sceneName = "SceneToLoad";
    /// <summary>Seconds the loading bar runs.</summary>
    public float Delay = 8f;
    public bool UseFade;
    public bool UseSlider;
    public bool UseText;
    public Slider? Loading_Slider;
    public Text? loading_text;
    /// <summary>Full-screen overlay with a tween animation, shown by the fade.</summary>
    public GameObject? Fadeimg;
    public GameObject? BGM;
    public GameObject[] cars = Array.Empty<GameObject>();
    public float loading_value;
    public bool Load = true;
    public SceneLoad? asyncOperation;

    public override void Start()
    {
        Application.keepScreenAwake = true;
        CarImageActivation();
        if (UseSlider && Loading_Slider is not null)
        {
            Loading_Slider.maxValue = Delay;
            Loading_Slider.value = 0f;
        }
        if (UseText && loading_text is not null) loading_text.text = "";
        StartSequence(LoadScene());
    }

    void CarImageActivation()
    {
        if (cars.Length == 0) return;
        for (var i = 0; i < cars.Length; i++)
            if (cars[i] is not null) cars[i].SetActive(false);
        var shown = cars[Redline.Engine.Core.Random.Range(0, cars.Length)];
        if (shown is not null) shown.SetActive(true);
    }

    IEnumerator<Wait?> LoadScene()
    {
        yield return Wait.Seconds(backgroundLoadWait);
        // A skip may have started it already.
        StartBackgroundLoad();
        if (asyncOperation is null) yield break;
        while (!asyncOperation.isDone) yield return Wait.NextFrame;
    }

    void StartBackgroundLoad()
    {
        if (asyncOperation is not null) return;
        asyncOperation = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        if (asyncOperation is not null) asyncOperation.allowSceneActivation = false;
    }

    bool pointerWasDown;

    /// <summary>Any key, gamepad button or click ends the bar: the next scene takes over as soon as it is loaded.</summary>
    public override void Update()
    {
        var pointerDown = UIInput.pointerDown;
        var clicked = pointerDown && !pointerWasDown;
        pointerWasDown = pointerDown;
        if (!Load || loading_value >= Delay || !(clicked || VirtualInput.anyKeyDown)) return;
        loading_value = Delay;
        if (UseSlider && Loading_Slider is not null) Loading_Slider.value = Delay;
        if (UseText && loading_text is not null) loading_text.text = MenuLoading.PercentText(1f);
        if (!UseFade) StartBackgroundLoad();
    }

    public override void FixedUpdate()
    {
        if (!Load) return;
        if (loading_value < Delay)
        {
            loading_value += Time.fixedDeltaTime;
            if (UseSlider && Loading_Slider is not null) Loading_Slider.value = loading_value;
            // The percentage is the bar's share of its run, so text and bar agree for any Delay; the tiny
            // allowance keeps a sum of float steps that falls just short of a whole percent from showing one less.
            if (UseText && loading_text is not null)
                loading_text.text = MenuLoading.PercentText(Delay > 0f ? loading_value / Delay + 1e-5f : 1f);
            return;
        }
        if (UseFade)
        {
            StartSequence(Fade_Transition());
        }
        else
        {
            // With a bar shorter than the background wait the load has not started yet: try again next step.
            if (asyncOperation is null) return;
            asyncOperation.allowSceneActivation = true;
        }
        Load = false;
    }

    IEnumerator<Wait?> Fade_Transition()
    {
        if (Fadeimg is not null)
        {
            Fadeimg.SetActive(true);
            Fadeimg.GetComponent<TweenAnimation>()?.Restart();
        }
        yield return Wait.Seconds(fadeSeconds);
        SceneManager.LoadScene(mainMenuScene, LoadSceneMode.Single);
    }
}
