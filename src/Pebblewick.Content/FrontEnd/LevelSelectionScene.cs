/*
 * Builds the level selection scene from code and wires its buttons. Register hands the scene
 * manager a recipe whose single step runs Build, which fills a Parts object: chapter pages with
 * their level buttons, arrows, back button and loading screen. Bind then connects the clicks to
 * the LevelSelection component, which does the paging and level choice. The holder stays inactive
 * until everything is wired, and only then is the finished Parts published through Last.
 */
using System.Globalization;
using System.Numerics;
using Pebblewick.Content.Audio;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;
using Pebblewick.Game.Mission;
using Pebblewick.Game.Progression;

namespace Pebblewick.Content.FrontEnd;

/// <summary>
/// The level selection: ten level buttons on two chapter pages of five, arrows between the
/// pages, a back button, and the loading screen for the chosen level.
/// </summary>
public static class LevelSelectionScene
{
    public const string Name = "LevelSelection";
    public const int LevelCount = 10;
    public const int PerChapter = 5;
    public static readonly string[] ChapterTitles = ["CHAPTER 1: THE CITY", "CHAPTER 2: THE SIEGE"];

    public sealed class Parts
    {
        public LevelSelection Selection = null!;
        public Button[] Levels = null!;
        public LevelButtonLook[] Looks = null!;
        public SceneObject[] Chapters = null!;
        public Button Left = null!, Right = null!, Back = null!;
        public Loading Loading = null!;
    }

    private static readonly WorldStatic<Parts?> s_last = new(null);

    public static Parts? Last => s_last.Value;

    /// <summary>The levels this build has (the others stay locked and say so).</summary>
    public static int BuiltLevels => GameplayLevels.Plans.Length;

    public static void Register(SceneManager scenes) => scenes.Register(new SceneRecipe(Name).Step("levels", _ => Build()));

    private static void Build()
    {
        MusicManagerObject.Ensure();
        Levels.SaveDataObject.Ensure();
        var p = new Parts();
        var canvas = FrontEndKit.Screen("LevelSelectionCanvas");
        FrontEndKit.Title(canvas, "SELECT LEVEL", 70f, 96f);
        // The selection starts switched off, so its unlock runs once every button is in place.
        var holder = HudKit.Stretch(canvas, "Selection");
        holder.SetActive(false);

        p.Levels = new Button[LevelCount];
        p.Looks = new LevelButtonLook[LevelCount];
        // Rounds up so a partly filled chapter still gets a page: (10 + 5 - 1) / 5 = 2.
        // ChapterTitles needs at least this many entries, or the loop below runs past its end.
        int chapters = (LevelCount + PerChapter - 1) / PerChapter;
        p.Chapters = new SceneObject[chapters];
        for (int c = 0; c < chapters; c++)
        {
            var page = HudKit.Stretch(holder, "Chapter" + (c + 1).ToString(CultureInfo.InvariantCulture));
            HudKit.Label(page, "ChapterTitle", ChapterTitles[c], 44f, HudKit.Muted, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(1200f, 60f));
            p.Chapters[c] = page;
            // The second condition cuts the last page short when the levels do not divide evenly:
            // with 12 levels, the third page would hold only two.
            for (int k = 0; k < PerChapter && c * PerChapter + k < LevelCount; k++)
            {
                int level = c * PerChapter + k;
                // Centres the row on the page: k from 0 to 4 gives x of -490, -245, 0, 245 and
                // 490. Buttons are 205 wide, which leaves gaps of 40.
                LevelButton(p, page, level, new Vector2((k - (PerChapter - 1) / 2f) * 245f, 20f));
            }
            page.SetActive(c == 0);
        }

        // The arrows keep to the screen's sides, so they stay in view on narrower screens too.
        p.Left = HudKit.Button(holder, "LeftArrow", "<", new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(62f, 20f), new Vector2(96f, 150f), fontSize: 72f);
        p.Right = HudKit.Button(holder, "RightArrow", ">", new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-62f, 20f), new Vector2(96f, 150f), fontSize: 72f);
        // The first page is the one shown at the start, so there is nothing to page back to yet.
        p.Left.Interactable = false;
        // Back sits in the corner, off the row, so moving along the levels never lands on it.
        p.Back = HudKit.Button(holder, "Back", "< BACK", Vector2.Zero, Vector2.Zero, new Vector2(60f, 60f), new Vector2(300f, 90f));
        var bottom = new Vector2(0.5f, 1f);
        HudKit.Label(holder, "Hint", "ARROWS OR PAD TO CHOOSE  -  ENTER TO PLAY  -  ESC TO GO BACK", 28f, new Color(0.78f, 0.82f, 0.9f, 0.85f),
            bottom, bottom, new Vector2(0f, -200f), new Vector2(1400f, 40f));

        p.Selection = holder.AddComponent<LevelSelection>(s =>
        {
            s.levelButttons = p.Levels;
            s.Chapters = [.. p.Chapters];
            s.leftArrow = p.Left;
            s.rightArrow = p.Right;
            s.startLevel = 0;
        });
        holder.AddComponent<UnbuiltLevels>(u =>
        {
            u.Selection = p.Selection;
            u.BuiltCount = BuiltLevels;
        });
        p.Loading = FrontEndKit.LoadingScreen(canvas);
        // Bind reads the selection, level buttons, arrows and back button from p, so all of them
        // must be set by now.
        Bind(p);
        FrontEndKit.FocusFirst(holder, p.Levels[0]);
        holder.SetActive(true);
        // Set last, so Last does not expose a half-built screen.
        s_last.Value = p;
    }

    private static void LevelButton(Parts p, SceneObject page, int level, Vector2 position)
    {
        var mid = new Vector2(0.5f, 0.5f);
        string number = (level + 1).ToString(CultureInfo.InvariantCulture);
        var button = HudKit.Button(page, "Level" + number, number, mid, mid, position, new Vector2(205f, 260f), primary: true, fontSize: 110f);
        // Relies on HudKit.Button creating a "Face" child with a "Label" under it; if either name
        // changed, this would fail with a null reference.
        var face = button.SceneObject.Transform.Find("Face")!.SceneObject;
        var numberLabel = face.Transform.Find("Label")!.SceneObject;
        var padlock = FrontEndKit.Padlock(face, mid, new Vector2(0f, -18f), 96f, new Color(0.80f, 0.83f, 0.90f), FrontEndKit.Locked);
        SceneObject? unbuilt = null;
        Text? caption = null;
        // The index counts from 0: with three built levels, 0 to 2 get a caption and 3 onwards get
        // "SOON". Their caption stays null, which LevelButtonLook skips, so "LOCKED" is not
        // written over the same spot.
        if (level >= BuiltLevels)
            unbuilt = HudKit.Label(face, "Soon", "SOON", 30f, new Color(0.85f, 0.88f, 0.95f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(200f, 40f)).SceneObject;
        else
            caption = HudKit.Label(face, "Caption", "LEVEL", 26f, HudKit.PrimaryText, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(200f, 40f));
        p.Levels[level] = button;
        p.Looks[level] = button.SceneObject.AddComponent<LevelButtonLook>(l =>
        {
            l.Button = button;
            l.Padlock = padlock;
            l.Number = numberLabel;
            l.Unbuilt = unbuilt;
            l.Caption = caption;
            l.Face = face.GetComponent<Image>();
        });
    }

    private static void Focus(Selectable target) => target.World.GetSystem<UISystem>().Focused = target;

    private static void Bind(Parts p)
    {
        var s = p.Selection;
        for (int i = 0; i < p.Levels.Length; i++)
        {
            // A fresh copy per pass, because the lambdas would otherwise share i and each would
            // send its final value, one past the last level.
            int level = i;
            p.Levels[i].OnClick.Bind(s, () => { MusicManager.TryPlayClick(); s.OnClick_Level(level); });
        }
        var left = p.Left;
        var right = p.Right;
        // At either end the arrow just pressed goes dead; focus moves to the other, so Enter keeps paging back.
        left.OnClick.Bind(s, () => { MusicManager.TryPlayClick(); s.PreviousChapter(); if (!left.Interactable) Focus(right); });
        // Interactable is read after paging, so the focus move depends on NextChapter having
        // already updated the arrows.
        right.OnClick.Bind(s, () => { MusicManager.TryPlayClick(); s.NextChapter(); if (!right.Interactable) Focus(left); });
        p.Back.OnClick.Bind(s, () => { MusicManager.TryPlayClick(); s.OnClick_Back(); });
        // Cancel goes straight to the back handler, so unlike the Back button it plays no click
        // here.
        s.SceneObject.AddComponent<CancelAction>().OnCancel.Bind(s, s.OnClick_Back);
    }
}
