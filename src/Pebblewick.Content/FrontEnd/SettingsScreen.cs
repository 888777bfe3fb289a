using System.Globalization;
using Pebblewick.Engine.Core;
using Pebblewick.Engine.UI;

namespace Pebblewick.Content.FrontEnd;

/// <summary>
/// The settings screen's logic: every change is put in force at once through the host's
/// settings service and written to the settings file when the screen is left or reset.
/// A binding button waits for the next key, mouse button or pad button (Escape cancels).
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public const string MainMenuSceneName = "MainMenu";
    public const string WaitingLabel = "PRESS A KEY...";
    public static readonly int[] FrameCaps = [0, 30, 60, 120, 144, 240];

    public Slider? Master, Music, Effects, Sensitivity, FieldOfView;
    public Text? MasterValue, MusicValue, EffectsValue, SensitivityValue, FieldOfViewValue;
    public Text? InvertYLabel, ShakeLabel, FullscreenLabel, FrameCapLabel;
    public Text? ConflictText;
    /// <summary>One label per action of <see cref="Actions"/>, showing its inputs.</summary>
    public Text[] BindingLabels = [];
    /// <summary>The binding buttons, in the order of <see cref="Actions"/> (focus returns to one after its wait).</summary>
    public Button[] BindingButtons = [];
    /// <summary>Over every control: off while a binding waits, so the key pressed neither moves focus nor presses a button.</summary>
    public CanvasGroup? Controls;
    public string[] Actions = [];

    private IGameSettings? _settings;
    private GameSettingsValues _values = new();
    private int _capturing = -1;
    private bool _skipUpdate;

    public GameSettingsValues Values => _values;

    /// <summary>The action waiting for its new input, or null.</summary>
    public string? Capturing => _capturing >= 0 ? Actions[_capturing] : null;

    /// <summary>True in the frame a wait for an input ended (so the same Escape does not also leave the screen).</summary>
    public bool CaptureEndedThisFrame => _captureEnded == World.Clock.FrameCount;

    private int _captureEnded = -1;

    protected override void Awake()
    {
        _settings = World.GetService<IGameSettings>();
        if (_settings == null) World.Log.Warning("No settings service: changes last only while this screen is open.", SceneObject);
        else _values = _settings.Current;
        Hook(Master, v => _values.MasterVolume = v);
        Hook(Music, v => _values.MusicVolume = v);
        Hook(Effects, v => _values.EffectsVolume = v);
        Hook(Sensitivity, v => _values.MouseSensitivity = v);
        Hook(FieldOfView, v => _values.FieldOfView = v);
    }

    protected override void Start() => Refresh();

    private void Hook(Slider? slider, Action<float> set)
    {
        if (slider == null) return;
        slider.ValueChanged += v =>
        {
            set(v);
            Apply();
            RefreshValues();
        };
    }

    public void ToggleInvertY() { _values.InvertY = !_values.InvertY; Apply(); Refresh(); }

    public void ToggleCameraShake() { _values.CameraShake = !_values.CameraShake; Apply(); Refresh(); }

    public void ToggleFullscreen() { _values.Fullscreen = !_values.Fullscreen; Apply(); Refresh(); }

    /// <summary>Steps through the frame caps: off, 30, 60, 120, 144, 240, off.</summary>
    public void NextFrameCap()
    {
        int i = Array.IndexOf(FrameCaps, _values.FpsCap);
        _values.FpsCap = FrameCaps[(i + 1) % FrameCaps.Length];
        Apply();
        Refresh();
    }

    /// <summary>The action's binding button was pressed: its next input replaces the first of the same kind.</summary>
    public void Rebind(int actionIndex)
    {
        if (actionIndex < 0 || actionIndex >= Actions.Length) return;
        _capturing = actionIndex;
        // The press that opened the wait must not be taken as the new input: the next update is skipped.
        _skipUpdate = true;
        if (Controls != null) Controls.Interactable = false;
        if (actionIndex < BindingLabels.Length) BindingLabels[actionIndex].Value = WaitingLabel;
    }

    /// <summary>Sets the action's input as if it had been pressed while waiting.</summary>
    public void Bind(int actionIndex, string input)
    {
        string action = Actions[actionIndex];
        _values.Bindings.TryGetValue(action, out var inputs);
        inputs ??= [];
        bool pad = IsPad(input);
        var list = new List<string>(inputs);
        list.RemoveAll(i => string.Equals(i, input, StringComparison.OrdinalIgnoreCase));
        int at = list.FindIndex(i => IsPad(i) == pad);
        if (at >= 0) list[at] = input;
        else list.Insert(pad ? list.Count : 0, input);
        _values.Bindings[action] = list.ToArray();
        Apply();
        Refresh();
    }

    private static bool IsPad(string input) => input.StartsWith("Pad:", StringComparison.OrdinalIgnoreCase);

    protected override void Update()
    {
        if (_capturing < 0 || _settings == null) return;
        if (_skipUpdate)
        {
            // Drain and drop the press that opened the wait.
            _skipUpdate = false;
            _settings.PressedInput();
            return;
        }
        var input = _settings.PressedInput();
        if (input == null) return;
        int action = _capturing;
        EndCapture();
        if (input == "Escape") Refresh();
        else Bind(action, input);
    }

    private void EndCapture()
    {
        int action = _capturing;
        _capturing = -1;
        _captureEnded = World.Clock.FrameCount;
        if (Controls != null) Controls.Interactable = true;
        if (action >= 0 && action < BindingButtons.Length) World.GetSystem<UISystem>().Focused = BindingButtons[action];
    }

    public void ResetDefaults()
    {
        if (_capturing >= 0) EndCapture();
        if (_settings != null)
        {
            _values = _settings.Defaults;
            _settings.Apply(_values);
            _settings.Save();
        }
        else _values = new GameSettingsValues();
        Refresh();
    }

    public void Back()
    {
        _settings?.Save();
        World.Scenes.LoadScene(MainMenuSceneName);
    }

    protected override void OnDestroy() => _settings?.Save();

    private void Apply() => _settings?.Apply(_values.Clone());

    public void Refresh()
    {
        Master?.SetValueWithoutNotify(_values.MasterVolume);
        Music?.SetValueWithoutNotify(_values.MusicVolume);
        Effects?.SetValueWithoutNotify(_values.EffectsVolume);
        Sensitivity?.SetValueWithoutNotify(_values.MouseSensitivity);
        FieldOfView?.SetValueWithoutNotify(_values.FieldOfView);
        RefreshValues();
        SetText(InvertYLabel, _values.InvertY ? "INVERT Y: ON" : "INVERT Y: OFF");
        SetText(ShakeLabel, _values.CameraShake ? "CAMERA SHAKE: ON" : "CAMERA SHAKE: OFF");
        SetText(FullscreenLabel, _values.Fullscreen ? "FULL SCREEN: ON" : "FULL SCREEN: OFF");
        SetText(FrameCapLabel, _values.FpsCap <= 0 ? "FRAME CAP: OFF" : "FRAME CAP: " + _values.FpsCap.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < Actions.Length && i < BindingLabels.Length; i++)
            BindingLabels[i].Value = _values.Bindings.TryGetValue(Actions[i], out var inputs) && inputs.Length > 0 ? string.Join(", ", inputs) : "(none)";
        SetText(ConflictText, BindingConflicts.Describe(BindingConflicts.Find(Actions, _values.Bindings), SettingsScene.Spaced));
    }

    private void RefreshValues()
    {
        SetText(MasterValue, Percent(_values.MasterVolume));
        SetText(MusicValue, Percent(_values.MusicVolume));
        SetText(EffectsValue, Percent(_values.EffectsVolume));
        SetText(SensitivityValue, _values.MouseSensitivity.ToString("0.00", CultureInfo.InvariantCulture));
        SetText(FieldOfViewValue, _values.FieldOfView.ToString("0", CultureInfo.InvariantCulture) + " DEG");
    }

    private static string Percent(float v) => MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    private static void SetText(Text? t, string s)
    {
        if (t != null && t.Value != s) t.Value = s;
    }
}
