using System.Collections;
using System.Globalization;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Core;

namespace Pebblewick.Game.Mission;

/// <summary>
/// The gameplay HUD and panel controller: fades the on-screen controls and indicators out
/// while the game has taken over and back in afterwards, raises the end and pause panels,
/// and carries the panel buttons' actions, including scene loads with a progress display.
/// </summary>
public class UIManager : Behaviour, IUpdateOptimizer
{
    public const string GameplaySceneName = "GamePlay";
    public const string MainMenuSceneName = "MainMenu";
    public const string RewardPrefix = "X";
    public const string NextLogPrefix = "ACtvityyyy";
    public const string RandomLog = "Random";
    /// <summary>Next picks a random level from this index on.</summary>
    public const int RandomFromLevel = 4;
    /// <summary>Levels a random pick chooses from: 0 up to this, exclusive.</summary>
    public const int RandomLevelCount = 4;

    private static readonly WorldSlot<UIManager> s_instance = new();

    public bool InitFromGameManager = true;
    /// <summary>The contextual action button; hidden until a spot arms it.</summary>
    public Button? ActionButton;
    public CanvasGroup? ControlsGroup;
    public CanvasGroup? HUDIndicatorGroup;
    public Text? RewardCoinsTxt;
    public Text? MissionRewardTxt;
    public SceneObject? MissionCompletePanel;
    public SceneObject? MissionFailedPanel;
    public SceneObject? pausePanel;
    public SceneObject? Loading;
    public Slider? LoadingSlider;
    public Text? LoadingText;
    private AsyncOperation? operation;
    private GameManager? gameManager;
    private bool isFocus;
#pragma warning disable CS0414 // kept for scene data
    private int DoubleCoins = 0;
#pragma warning restore CS0414

    private Action? _tick;

    /// <summary>The stored HUD manager, or else the first one in the loaded scenes.</summary>
    public static UIManager? Instance => s_instance.GetOrFind();

    /// <summary>True while the game has taken over from the player.</summary>
    public bool IsFocus => isFocus;

    /// <summary>The scene load started last, if any.</summary>
    public AsyncOperation? Operation => operation;

    /// <summary>
    /// True while a scene load runs. The panel and HUD actions do nothing meanwhile: a second
    /// press of Next must not skip a level, nor a pause freeze the load.
    /// </summary>
    public bool IsLoading => operation is { IsDone: false };

    protected override void Awake()
    {
        if (s_instance.Stored == null) s_instance.Stored = this;
        if (InitFromGameManager) GameManager.JoinInitBroadcast(Init);
    }

    protected override void OnEnable() => AddUpdate();

    protected override void OnDisable() => RemoveUpdate();

    protected override void Start()
    {
        if (!InitFromGameManager) Init();
    }

    public void Init()
    {
        gameManager = GameManager.Instance;
        if (ControlsGroup != null) ControlsGroup.Alpha = 0f;
        if (ActionButton != null) ActionButton.SceneObject.SetActive(false);
    }

    public void AddUpdate()
    {
        GameManager.SubscribeTick(_tick ??= TickUpdate);
    }

    public void RemoveUpdate()
    {
        GameManager.UnsubscribeTick(_tick ??= TickUpdate);
    }

    public void TickUpdate() => HudFader();

    /// <summary>Moves both HUD groups toward their target alpha by the frame's game time: a full fade takes a second.</summary>
    private void HudFader()
    {
        float target = isFocus ? 0f : 1f;
        float step = Time.DeltaTime;
        if (ControlsGroup != null) ControlsGroup.Alpha = Mathx.MoveTowards(ControlsGroup.Alpha, target, step);
        if (HUDIndicatorGroup != null) HUDIndicatorGroup.Alpha = Mathx.MoveTowards(HUDIndicatorGroup.Alpha, target, step);
    }

    /// <summary>Shows the mission-complete panel with "X" and the coins, and takes over.</summary>
    public void MissionComplete(int Coins)
    {
        MissionCompletePanel?.SetActive(true);
        if (MissionRewardTxt != null) MissionRewardTxt.Value = RewardPrefix + Coins.ToString(CultureInfo.InvariantCulture);
        Focus(true);
    }

    public void MissionFailed()
    {
        MissionFailedPanel?.SetActive(true);
        Focus(true);
    }

    /// <summary>True: the HUD fades out and the player loses control; false gives both back.</summary>
    public void Focus(bool focus)
    {
        isFocus = focus;
        (gameManager ?? GameManager.Instance)?.SetControlls(!focus);
    }

    public void gamePause()
    {
        if (IsLoading) return;
        World.Clock.TimeScale = 0f;
        onclick();
        pausePanel?.SetActive(true);
    }

    public void resumeGame()
    {
        if (IsLoading) return;
        World.Clock.TimeScale = 1f;
        onclick();
        pausePanel?.SetActive(false);
    }

    public void MainMenu()
    {
        if (IsLoading) return;
        onclick();
        StartLoad(MainMenuSceneName);
    }

    /// <summary>Loads the gameplay scene again; "Activity" is unchanged, so the same level starts.</summary>
    public void Restart()
    {
        if (IsLoading) return;
        onclick();
        StartLoad(GameplaySceneName);
    }

    /// <summary>Completes the current activity at once.</summary>
    public void skip()
    {
        if (IsLoading) return;
        onclick();
        ActivityManager.Instance?.CurrentActivityComplete();
    }

    /// <summary>The following level in order up to index 4; from there a random one of the first four.</summary>
    public void Next()
    {
        if (IsLoading) return;
        onclick();
        int level = Prefs.GetInt(ActivityManager.ActivityKey);
        if (level >= RandomFromLevel)
        {
            random();
            World.Log.Info(RandomLog);
            return;
        }
        World.Log.Info(NextLogPrefix + level.ToString(CultureInfo.InvariantCulture));
        Prefs.SetInt(ActivityManager.ActivityKey, level + 1);
        StartLoad(GameplaySceneName);
    }

    public void random()
    {
        if (IsLoading) return;
        Prefs.SetInt(ActivityManager.ActivityKey, World.Random.Range(0, RandomLevelCount));
        StartLoad(GameplaySceneName);
    }

    public void onclick() => MissionSounds.Click();

    public void LoadScene(string str)
    {
        if (IsLoading) return;
        StartLoad(str);
    }

    private void StartLoad(string scene)
    {
        // A scene this build does not have leaves the player where they are, with a clear line.
        if (!World.Scenes.Exists(scene))
        {
            World.Log.Warning($"Scene '{scene}' is not part of this build; staying in the current scene.", SceneObject);
            return;
        }
        StartRoutine(LoadingScene(scene));
    }

    private IEnumerator LoadingScene(string scene)
    {
        World.Clock.TimeScale = 1f;
        Loading?.SetActive(true);
        var op = World.Scenes.LoadSceneAsync(scene);
        operation = op;
        while (!op.IsDone)
        {
            ShowProgress(op.Progress);
            yield return null;
        }
    }

    /// <summary>Shows one progress reading on the loading bar and percentage (the load routine does this every frame).</summary>
    public void ShowProgress(float progress)
    {
        if (LoadingSlider != null) LoadingSlider.Value = LoadingProgress.Display(progress);
        // The percentage texts are shared strings; assigning one builds nothing.
        if (LoadingText != null) LoadingText.Value = LoadingProgress.Text(progress);
    }
}
