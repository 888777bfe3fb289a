using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;

namespace Pebblewick.Content.FrontEnd;

/// <summary>
/// How a level button reads: unlocked levels show their number in the bright face; locked
/// ones turn grey and show a padlock, so the state never rests on colour alone. Levels not
/// built yet also say so.
/// </summary>
public sealed class LevelButtonLook : Behaviour
{
    public Button? Button;
    public SceneObject? Padlock;
    public SceneObject? Number;
    public SceneObject? Unbuilt;
    /// <summary>The line under the number: "LEVEL" while open, "LOCKED" while locked (levels not built say "SOON" instead).</summary>
    public Text? Caption;
    public string OpenCaption = "LEVEL", LockedCaption = "LOCKED";
    public Color OpenCaptionColor = new(0.10f, 0.06f, 0.02f);
    public Color LockedCaptionColor = new(0.88f, 0.90f, 0.96f);
    public Image? Face;
    public Color OpenColor = new(1f, 0.64f, 0.24f);
    public Color LockedColor = new(0.30f, 0.32f, 0.37f);

    private int _shown = -1;

    /// <summary>Whether the button shows the locked look now.</summary>
    public bool ShowsLocked => _shown == 0;

    protected override void LateUpdate()
    {
        if (Button == null) return;
        int open = Button.Interactable ? 1 : 0;
        if (open == _shown) return;
        _shown = open;
        Padlock?.SetActive(open == 0);
        Number?.SetActive(open == 1);
        if (Face != null) Face.Color = open == 1 ? OpenColor : LockedColor;
        if (Caption != null)
        {
            Caption.Value = open == 1 ? OpenCaption : LockedCaption;
            Caption.Color = open == 1 ? OpenCaptionColor : LockedCaptionColor;
        }
    }
}
