using System.Numerics;
using Pebblewick.Content.Characters;
using Pebblewick.Content.City;
using Pebblewick.Content.Gameplay;
using Pebblewick.Engine.Cameras;
using Pebblewick.Engine.Core;
using Pebblewick.Game.Core;
using Pebblewick.Game.Mission;
using Transform = Pebblewick.Engine.Core.Transform;

namespace Pebblewick.Content.Story;

/// <summary>
/// The story of the first level: after the level starts the intro presents the robot; the
/// commander briefs it on the pavement ahead, the engineer sends it off from her supply
/// crate while the scout keeps watch at the railing; then the level's focus shot shows the
/// beacon, the task appears in the info panel and the first prompt names the controls. At the
/// beacon the last prompt names the action control.
/// </summary>
public static class LevelZeroStory
{
    public const string BriefingName = "Briefing";
    public const string SendOffName = "SendOff";

    /// <summary>Where the group stands: on the east pavement a few steps ahead of the robot's start.</summary>
    private static Vector3 Pavement(float x, float dz) => new(x, CityLayout.KerbHeight, GameplayScene.StartPosition.Z + dz);

    public sealed class Parts
    {
        public IntroScript Intro = null!;
        public DialogueTrigger Briefing = null!;
        public DialogueTrigger SendOff = null!;
        public StoryCast.Actor Commander = null!, Engineer = null!, Scout = null!;
    }

    /// <summary>
    /// Wires the story into level 0: <paramref name="level"/> is the level's object (the cast
    /// lives under it), the activity's <c>OnInit</c> starts the intro, and the second
    /// conversation's end runs <paramref name="focus"/>; arriving in the target volume shows the
    /// last prompt.
    /// </summary>
    public static Parts Build(StoryUi.Parts ui, SceneObject level, Activity activity, CameraFocus focus, TriggerEvents target, ButtonEventsAssign button)
    {
        var p = new Parts();
        float x = CityScene.Layout.BlockMin(2, 1).X + 1.4f;
        var cast = new SceneObject("Cast", level.Transform).Transform;
        p.Commander = StoryCast.Character(cast, StoryCast.CommanderName, Pavement(x - 0.2f, 6f), -90f, CommanderModel.Build, CommanderModel.Name);
        p.Engineer = StoryCast.Character(cast, StoryCast.EngineerName, Pavement(x + 0.2f, 3f), -90f, t => AllyModel.Build(t, AllyModel.Look.Engineer), AllyModel.EngineerName);
        p.Scout = StoryCast.Character(cast, StoryCast.ScoutName, Pavement(x + 0.4f, 9.2f), -90f, t => AllyModel.Build(t, AllyModel.Look.Scout), AllyModel.ScoutName);

        // Props turned a quarter: their +z faces the character, their +x lies on its left.
        var crate = StoryCast.Crate(cast, Pavement(x - 0.38f, 3f), 90f);
        var crateGrip = StoryCast.Grip(crate, p.Engineer, new Vector3(0.22f, 0.98f, 0.28f), new Vector3(-0.22f, 0.98f, 0.28f));
        var rail = StoryCast.Rail(cast, Pavement(x + 0.08f, 9.2f), 90f);
        var railGrip = StoryCast.Grip(rail, p.Scout, new Vector3(0.2f, 1.05f, 0.02f), new Vector3(-0.2f, 1.05f, 0.02f));

        // The commander turns to the plaza to point the way: a glide onto a mark facing north.
        var pointMark = new SceneObject("Point mark", cast).Transform;
        pointMark.SetPositionAndRotation(Pavement(x - 0.2f, 6f), Mathx.Euler(0f, -35f, 0f));
        var c = p.Commander;
        c.Behavior.DefaultAction = c.Add("Idle", StoryAnimator.Idle);
        c.Add("Talk", StoryAnimator.Talk);
        c.Add("Point", StoryAnimator.Point);
        var standMark = new SceneObject("Stand mark", cast).Transform;
        standMark.SetPositionAndRotation(c.Root.Transform.Position, c.Root.Transform.Rotation);
        c.Add("PointNorth", StoryAnimator.Point, a => { a.TeleportPosition = pointMark; a.Lerp = true; a.LerpSpeed = 3f; });
        c.Add("Salute", StoryAnimator.Salute, a => a.TeleportPosition = standMark);

        var e = p.Engineer;
        // The engineer keeps her hands on her crate.
        e.Behavior.DefaultAction = e.Add("Grip", StoryAnimator.Grip, a => a.Ik = crateGrip);

        var s = p.Scout;
        s.Behavior.DefaultAction = s.Add("Grip", StoryAnimator.Grip, a => a.Ik = railGrip);

        p.Briefing = Conversation(cast, BriefingName, c, new Vector3(-0.75f, 1.62f, 2.3f), new Vector3(0f, 1.52f, 0f), 22f,
            (Conversations.Briefing[0], c["Talk"]), (Conversations.Briefing[1], c["Point"]), (Conversations.Briefing[2], c["Talk"]), (Conversations.Briefing[3], c["PointNorth"]));
        p.SendOff = Conversation(cast, SendOffName, e, new Vector3(-2.0f, 1.3f, 1.0f), new Vector3(0f, 1.0f, 0.2f), 38f,
            (Conversations.SendOff[0], e["Grip"]), (Conversations.SendOff[1], null));
        // The commander stands back and salutes as the engineer speaks.
        p.SendOff.dialogues.dialogue[0].TriggerEvents.Bind(c["Salute"], c["Salute"].SetAction);

        var intro = new SceneObject("Level 0 intro");
        var camObject = new SceneObject("Presentation camera", intro.Transform);
        var presentation = camObject.AddComponent<VirtualCamera>(v =>
        {
            v.Priority = 0;
            v.FieldOfView = 34f;
            v.FollowSpace = FollowSpace.Target;
            // In front of the robot, aimed past its side so it stands left of its name.
            v.FollowOffset = new Vector3(-0.3f, 1.3f, 3.4f);
            v.LookAtOffset = new Vector3(-1.0f, 1.05f, 0f);
        });
        p.Intro = intro.AddComponent<IntroScript>(i =>
        {
            i.Intro = ui.Intro;
            i.PresentationCamera = presentation;
            i.PlayerStart = activity.PlayerInitPosition;
            i.Tutorial = ui.Tutorial.SceneObject;
            i.TutorialLast = ui.TutorialLast.SceneObject;
        });

        // The level's script, as scene data binds it.
        activity.OnInit.Bind(p.Intro, p.Intro.Play);
        p.Intro.OnIntroEnd.Bind(p.Briefing, p.Briefing.TriggerDialogue);
        p.Briefing.dialogues.DialogueEndEvent.Bind(p.SendOff, p.SendOff.TriggerDialogue);
        var end = p.SendOff.dialogues.DialogueEndEvent;
        end.Bind(focus, focus.Focus);
        end.Bind(ui.Info.Controller, () => ui.Info.Controller.SetInfoText(Conversations.BeaconTask));
        focus.On_VirtualCameraFocus_End.Bind(ui.Intro, ui.Intro.showingToturial);
        target.OnTriggerEnterEvent.Bind(ui.Intro, ui.Intro.showingToturialLast);
        button.OnButtonClick.Bind(ui.TutorialLast, ui.TutorialLast.Hide);
        return p;
    }

    /// <summary>A conversation of one speaker, framed by its own camera; both points are in the speaker's own frame (+z ahead of it).</summary>
    internal static DialogueTrigger Conversation(Transform parent, string name, StoryCast.Actor speaker, Vector3 cameraAt, Vector3 aimAt, float fieldOfView,
        params (string Text, ActionTrigger? Action)[] lines)
    {
        var o = new SceneObject(name, parent);
        var aim = new SceneObject(name + " aim", o.Transform).Transform;
        var root = speaker.Root.Transform;
        aim.Position = root.TransformPoint(aimAt);
        var cam = new SceneObject(name + " camera", o.Transform);
        cam.Transform.Position = root.TransformPoint(cameraAt);
        var vcam = cam.AddComponent<VirtualCamera>(v =>
        {
            v.Priority = 0;
            v.LookAt = aim;
        });
        var sentences = new Dialogue[lines.Length];
        for (int i = 0; i < lines.Length; i++) sentences[i] = new Dialogue(lines[i].Text, lines[i].Action);
        return o.AddComponent<DialogueTrigger>(t => t.dialogues = new Dialogues
        {
            Human = speaker.Behavior,
            Focus = vcam,
            FiledOfview = fieldOfView,
            dialogue = sentences,
            BlendModeStart = new BlendDefinition(BlendStyle.EaseInOut, 1.2f),
            BlendModeEnd = new BlendDefinition(BlendStyle.EaseInOut, 1.2f),
        });
    }
}
