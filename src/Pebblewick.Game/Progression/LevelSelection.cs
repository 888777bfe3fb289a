/*
 * Drives the level selection screen from the unlock value kept in Prefs. OnEnable turns that value
 * into pressable buttons; a level click stores the chosen level in Prefs and goes through
 * StartLoad, as the back button does. Chapter paging and single-button browsing keep separate
 * positions, ChapterCount and startLevel, but switch the same two arrows. UnlockNextLevel raises
 * the stored value and reloads the scene.
 */
using System.Globalization;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.Persistence;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Mission;

namespace Pebblewick.Game.Progression;

/// <summary>
/// The level selection screen: a button per level, pressable up to the unlocked level each
/// time the screen shows; chapter pages or one button at a time behind two arrows.
/// </summary>
public class LevelSelection : Behaviour
{
    public const string GameplaySceneName = "Gameplay";
    public const string MainMenuSceneName = "MainMenu";
    public const string ClickedPrefix = "Level Clicked ";
    /// <summary>Seconds of game time before <see cref="RestartLevel"/> reloads.</summary>
    public const float RestartDelaySeconds = 1.5f;
    /// <summary><see cref="UnlockNextLevel"/> raises the key only while it is at most this.</summary>
    public const int UnlockNextLimit = 4;

    /// <summary>
    /// The position in this array is the level number that the unlock value and IsUnlocked refer
    /// to, so reordering the buttons changes which ones open.
    /// </summary>
    public Button[] levelButttons = [];
    public List<SceneObject> Chapters = new();
    public Button? leftArrow;
    public Button? rightArrow;
    /// <summary>
    /// Index of the button shown in one-at-a-time browsing, moved by LeftArrow and RightArrow.
    /// </summary>
    public int startLevel;
    /// <summary>
    /// A zero-based page index into Chapters, not a number of pages.
    /// </summary>
    private int ChapterCount;

    /// <summary>The chapter page shown now.</summary>
    public int CurrentChapter => ChapterCount;

    protected override void OnEnable()
    {
        // Everything is switched off first, so buttons left on from an earlier showing do not stay
        // pressable.
        var buttons = levelButttons;
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i] != null) buttons[i].Interactable = false;
        int unlocked = Prefs.GetInt(ActivityManager.UnlockLevelKey);
        // The stored value is the highest open index, inclusive. With ten buttons, 3 opens 0 to 3
        // and 25 is cut to 9; with no buttons this is -1 and the loop does not run.
        int last = Math.Min(unlocked, buttons.Length - 1);
        for (int i = 0; i <= last; i++)
            if (buttons[i] != null) buttons[i].Interactable = true;
    }

    /// <summary>Whether the level's button can be pressed now.</summary>
    public bool IsUnlocked(int level) => level >= 0 && level < levelButttons.Length && levelButttons[level].Interactable;

    public void OnClick_Level(int id)
    {
        // A second press while the first level loads must not change which level starts.
        if (Loading.Instance?.IsLoading == true) return;
        World.Log.Info(ClickedPrefix + id.ToString(CultureInfo.InvariantCulture), SceneObject);
        // Stored before the load begins, since StartLoad may switch scenes directly.
        Prefs.SetInt(ActivityManager.ActivityKey, id);
        StartLoad(GameplaySceneName);
    }

    public void OnClick_Back() => StartLoad(MainMenuSceneName);

    /// <summary>
    /// Loads through the loading screen when there is one and directly otherwise; in both cases a
    /// scene missing from the build leaves the player here.
    /// </summary>
    private void StartLoad(string scene)
    {
        var loading = Loading.Instance;
        if (loading == null)
        {
            World.Log.Warning("No loading screen in this scene; loading at once.", SceneObject);
            if (World.Scenes.Exists(scene)) World.Scenes.LoadScene(scene);
            return;
        }
        if (!World.Scenes.Exists(scene))
        {
            World.Log.Warning($"Scene '{scene}' is not part of this build; staying in the current scene.", SceneObject);
            return;
        }
        // The routine is started on the loading screen, not on this component.
        loading.StartRoutine(loading.LoadScene(scene));
    }

    /// <summary>
    /// With three pages, going from 1 to 2 turns the left arrow on, shows page 2 and turns the
    /// right arrow off, as 2 is the last index.
    /// </summary>
    public void NextChapter()
    {
        ChapterCount++;
        SetInteractable(leftArrow, true);
        ShowChapter();
        if (ChapterCount >= Chapters.Count - 1) SetInteractable(rightArrow, false);
    }

    public void PreviousChapter()
    {
        ChapterCount--;
        SetInteractable(rightArrow, true);
        ShowChapter();
        if (ChapterCount <= 0) SetInteractable(leftArrow, false);
    }

    /// <summary>
    /// Hides all pages before showing one, so it need not know which page was visible.
    /// </summary>
    private void ShowChapter()
    {
        for (int i = 0; i < Chapters.Count; i++) Chapters[i]?.SetActive(false);
        if (ChapterCount >= 0 && ChapterCount < Chapters.Count) Chapters[ChapterCount]?.SetActive(true);
    }

    public void LeftArrow()
    {
        startLevel--;
        if (startLevel > 0)
        {
            SetInteractable(leftArrow, true);
            SetInteractable(rightArrow, true);
        }
        else SetInteractable(leftArrow, false);
        if (startLevel >= 0)
        {
            ShowButton(startLevel + 1, false);
            ShowButton(startLevel, true);
        }
    }

    /// <summary>
    /// With ten buttons, going from 8 to 9 turns the right arrow off, hides button 8 and shows
    /// button 9.
    /// </summary>
    public void RightArrow()
    {
        startLevel++;
        int last = levelButttons.Length - 1;
        if (startLevel == last) SetInteractable(rightArrow, false);
        else
        {
            SetInteractable(leftArrow, true);
            SetInteractable(rightArrow, true);
        }
        if (startLevel <= last)
        {
            ShowButton(startLevel - 1, false);
            ShowButton(startLevel, true);
        }
    }

    /// <summary>
    /// Ignores indices outside the array and empty slots, so the arrow methods can pass a
    /// neighbour's index unchecked.
    /// </summary>
    private void ShowButton(int index, bool shown)
    {
        if (index < 0 || index >= levelButttons.Length || levelButttons[index] == null) return;
        levelButttons[index].SceneObject.SetActive(shown);
    }

    private static void SetInteractable(Button? b, bool on)
    {
        if (b != null) b.Interactable = on;
    }

    /// <summary>Reloads this scene after 1.5 s of game time; leaving the scene first drops it.</summary>
    public void RestartLevel() => Invoke(RestartThisLevel, RestartDelaySeconds);

    public void RestartThisLevel() => World.Scenes.LoadScene(SceneObject.Scene.BuildIndex);

    public void UnlockNextLevel()
    {
        // A missing key counts as 1, so the first call stores 2. A stored 4 becomes 5, and 5 or
        // more is left alone.
        int value = Prefs.GetInt(ActivityManager.UnlockLevelKey, 1);
        if (value <= UnlockNextLimit) Prefs.SetInt(ActivityManager.UnlockLevelKey, value + 1);
        RestartThisLevel();
    }
}
