using System.Numerics;
using Groundwork.Game.Shell;
using Groundwork.Platform.Content;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Input;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Replays;

/// <summary>
/// Watching a recorded run: the bar of <c>ui/ReplayViewer</c> (pause, 1×/2×/4×, free camera,
/// BACK, the run's progress) over the level while its input plays. It runs once per tick of the
/// window, paused or not, and reads the window's own keys and mouse (<see cref="InputRig.Live"/>):
/// the level gets only the recorded input, so nothing done while watching changes the run. Its
/// buttons are drawn, not pointer targets, for the same reason (the recorded pointer plays into
/// the level's UI). Keys: Space pause, 1 2 4 the speed, F the free camera (W A S D, Q E, a drag
/// and the wheel move it), Tab or the arrows and Enter choose a button, Escape leaves.
/// </summary>
public sealed class ReplayViewer : Component, IPlaybackController
{
    public const string Prefab = "ui/ReplayViewer";
    public const string BarChild = "Bar";
    public static readonly string[] ButtonNames = ["Pause", "Speed1", "Speed2", "Speed4", "FreeCamera", "Back"];
    private static readonly float[] Speeds = [1f, 2f, 4f];
    private const int PauseButton = 0, FirstSpeed = 1, FreeCameraButton = 4, BackButton = 5;

    public UiColor idle = UiColor.Parse("#2E343B");
    public UiColor chosen = UiColor.Parse("#F2B705");
    public UiColor idleLabel = UiColor.White;
    public UiColor chosenLabel = UiColor.Parse("#22262B");

    /// <summary>Free camera speed in metres a second (Shift: four times).</summary>
    public float flySpeed = 8f;

    /// <summary>Degrees of turn per pixel of a drag.</summary>
    public float lookSpeed = 0.25f;

    private readonly Image?[] _faces = new Image?[6];
    private readonly Text?[] _labels = new Text?[6];
    private Node? _bar;
    private Image? _pauseIcon;
    private Text? _status;
    private Image? _progress;
    private RectTransform? _focusRing;
    private const float FocusGap = 8f;
    private int _focus = PauseButton;
    private readonly bool[] _previousKeys = new bool[Keys.TableSize];
    private bool _previousClick;
    private Vector2 _previousMouse;
    private Node? _cameraNode;
    private Camera? _camera;
    private float _yaw, _pitch;

    private ReplayRun? _replay;
    private Action? _leave;

    /// <summary>
    /// Puts the viewer over <paramref name="replay"/> (it shows once the level starts playing);
    /// <paramref name="leave"/> runs when the player leaves (BACK, Escape), after the replay has ended.
    /// </summary>
    public static ReplayViewer Attach(Engine engine, ReplayRun replay, Action leave)
    {
        var node = NodeTemplate.Parse(Prefab).Instantiate(engine);
        engine.Scenes.DontDestroyOnLoad(node);
        var viewer = node.GetComponent<ReplayViewer>() ?? throw new InvalidOperationException($"the prefab {Prefab} has no ReplayViewer");
        viewer._replay = replay;
        viewer._leave = leave;
        replay.Controller = viewer;
        node.SetActive(false);
        return viewer;
    }

    /// <summary>
    /// "Watch best run" from the level selection: plays level <paramref name="level"/>'s best run
    /// through the loading scene, and comes back to the main menu. False (logged) when there is
    /// no playable best run (a damaged one is set aside by <see cref="BestRuns.Load"/>).
    /// </summary>
    public static bool Watch(Engine engine, LevelEntry level)
    {
        if (BestRuns.Current?.Load(level.Name) is not { } best || engine.ContentRoot is not { } content)
        {
            engine.Log.Warn($"replay: level {level.Name} has no best run to watch");
            return false;
        }
        ReplayRun replay;
        try
        {
            replay = ReplayRun.For(engine, BestRuns.Current.PathOf(level.Name), best, content);
        }
        catch (ReplayFileException ex)
        {
            engine.Log.Warn(ex.Message);
            return false;
        }
        try
        {
            Attach(engine, replay, () =>
            {
                engine.Clock.TimeScale = 1f;
                engine.Scenes.LoadScene(SceneNames.MainMenu);
            });
        }
        catch (LevelDataException ex)
        {
            engine.Log.Error($"replay: the viewer {Prefab} cannot be built: {ex.Message}");
            return false;
        }
        replay.Begin();
        engine.Scenes.LoadScene(SceneNames.LoadingScene);
        return true;
    }

    protected override void Awake()
    {
        _bar = Node.Find(BarChild);
        for (var i = 0; i < ButtonNames.Length; i++)
        {
            var button = _bar?.Find(ButtonNames[i]);
            _faces[i] = button?.Find("Face")?.GetComponent<Image>();
            _labels[i] = button?.Find("Label")?.GetComponent<Text>();
            if (_faces[i] is null) Logger?.Error($"ReplayViewer on {Node.Path}: no {BarChild}/{ButtonNames[i]}/Face image");
        }
        _pauseIcon = _bar?.Find("Pause/Icon")?.GetComponent<Image>();
        _status = _bar?.Find("Status")?.GetComponent<Text>();
        _progress = _bar?.Find("Track/Fill")?.GetComponent<Image>();
        _focusRing = _bar?.Find("Focus")?.GetComponent<RectTransform>();
    }

    protected override void OnDestroy()
    {
        _cameraNode?.Destroy();
        if (_replay?.Controller == this) _replay.Controller = null;
    }

    /// <summary>One tick of the window while the replay plays.</summary>
    public void Tick(InputPlayback playback, float realDelta)
    {
        if (!Node.ActiveSelf) Node.SetActive(true);
        var live = Engine!.Input.Live;
        if (Pressed(live, Key.Escape)) Activate(BackButton, playback);
        else if (Pressed(live, Key.Space)) Activate(PauseButton, playback);
        else if (Pressed(live, Key.One)) Activate(FirstSpeed, playback);
        else if (Pressed(live, Key.Two)) Activate(FirstSpeed + 1, playback);
        else if (Pressed(live, Key.Four)) Activate(FirstSpeed + 2, playback);
        else if (Pressed(live, Key.F)) Activate(FreeCameraButton, playback);
        else if (Pressed(live, Key.Enter) || Pressed(live, Key.KpEnter)) Activate(_focus, playback);
        else if (Pressed(live, Key.Tab)) MoveFocus(live.Keys[(int)Key.LeftShift] || live.Keys[(int)Key.RightShift] ? -1 : 1);
        else if (Pressed(live, Key.Right)) MoveFocus(1);
        else if (Pressed(live, Key.Left)) MoveFocus(-1);
        if (_replay is null) return; // left
        Click(live, playback);
        if (_camera is { Enabled: true }) Fly(live, realDelta);
        _previousMouse = live.MousePosition;
        Array.Copy(live.Keys, _previousKeys, _previousKeys.Length);
        Show(playback);
    }

    private bool Pressed(RawInputState live, Key key) => live.Keys[(int)key] && !_previousKeys[(int)key];

    // A press and release of the left button over a button (hit-tested here: see the class remarks).
    private void Click(RawInputState live, InputPlayback playback)
    {
        var down = live.MouseButtons[0];
        if (_previousClick && !down)
            for (var i = 0; i < _faces.Length; i++)
                if (_faces[i]?.rectTransform.ContainsScreenPoint(live.MousePosition) == true)
                {
                    _focus = i;
                    Activate(i, playback);
                    break;
                }
        _previousClick = down;
    }

    private void MoveFocus(int step) => _focus = (_focus + step + ButtonNames.Length) % ButtonNames.Length;

    private void Activate(int button, InputPlayback playback)
    {
        switch (button)
        {
            case PauseButton:
                playback.Paused = !playback.Paused;
                break;
            case FreeCameraButton:
                ToggleFreeCamera();
                break;
            case BackButton:
                Leave();
                break;
            default:
                playback.Speed = Speeds[button - FirstSpeed];
                break;
        }
    }

    private void Leave()
    {
        var replay = _replay;
        var leave = _leave;
        _replay = null;
        _leave = null;
        replay?.End();
        Node.Destroy();
        leave?.Invoke();
    }

    // The free camera starts where the run's camera is and is drawn instead of it until switched off.
    private void ToggleFreeCamera()
    {
        if (_camera is { Enabled: true })
        {
            _camera.Enabled = false;
            return;
        }
        var current = Engine!.Rendering.MainCamera;
        if (_camera is null)
        {
            _cameraNode = new Node("ReplayFreeCamera") { Tag = Camera.MainCameraTag };
            _camera = _cameraNode.AddComponent<Camera>();
            _camera.depth = float.MaxValue;
            Engine!.Scenes.DontDestroyOnLoad(_cameraNode);
        }
        if (current is not null && current != _camera)
        {
            _cameraNode!.Position = current.Node.Position;
            var forward = current.Node.Forward;
            _yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
            _pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) * 180f / MathF.PI;
            _camera.fieldOfView = current.fieldOfView;
            _camera.farClipPlane = current.farClipPlane;
        }
        _camera.Enabled = true;
        Fly(Engine.Input.Live, 0f);
    }

    private void Fly(RawInputState live, float realDelta)
    {
        var node = _cameraNode!;
        var turning = live.MouseButtons[0] || live.MouseButtons[1] || live.MouseButtons[2];
        if (turning)
        {
            var d = live.MousePosition - _previousMouse; // y up
            _yaw = Platform.Scene.Euler.Fold(_yaw + d.X * lookSpeed);
            _pitch = Math.Clamp(_pitch - d.Y * lookSpeed, -85f, 85f);
        }
        var rotation = Platform.Scene.Euler.ToQuaternion(new Vector3(_pitch, _yaw, 0f));
        node.Rotation = rotation;
        var k = live.Keys;
        var move = Vector3.Zero;
        if (k[(int)Key.W]) move += Vector3.UnitZ;
        if (k[(int)Key.S]) move -= Vector3.UnitZ;
        if (k[(int)Key.D]) move += Vector3.UnitX;
        if (k[(int)Key.A]) move -= Vector3.UnitX;
        var world = Vector3.Transform(move, rotation);
        if (k[(int)Key.E]) world += Vector3.UnitY;
        if (k[(int)Key.Q]) world -= Vector3.UnitY;
        var speed = flySpeed * (k[(int)Key.LeftShift] || k[(int)Key.RightShift] ? 4f : 1f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        node.Position += world * (speed * realDelta) + forward * (live.MouseWheel * speed * 0.25f);
    }

    private void Show(InputPlayback playback)
    {
        for (var i = 0; i < _faces.Length; i++)
        {
            var on = i switch
            {
                PauseButton => playback.Paused,
                FreeCameraButton => _camera is { Enabled: true },
                BackButton => false,
                _ => playback.Speed == Speeds[i - FirstSpeed],
            };
            if (_faces[i] is { } face) face.color = on ? chosen : idle;
            if (_labels[i] is { } label) label.color = on ? chosenLabel : idleLabel;
            if (i == PauseButton && _pauseIcon is not null)
            {
                _pauseIcon.sprite = Sprite.Builtin(playback.Paused ? SpriteKind.Play : SpriteKind.Pause);
                _pauseIcon.color = on ? chosenLabel : idleLabel;
            }
        }
        // The focus line sits under the focused button.
        if (_focusRing is not null && _faces[_focus]?.Node.Parent?.GetComponent<RectTransform>() is { } focused)
        {
            _focusRing.anchorMin = focused.anchorMin;
            _focusRing.anchorMax = focused.anchorMax;
            _focusRing.anchoredPosition = focused.anchoredPosition - new Vector2(0f, focused.sizeDelta.Y * 0.5f + FocusGap);
            _focusRing.sizeDelta = new Vector2(focused.sizeDelta.X, _focusRing.sizeDelta.Y);
        }
        var track = playback.Track;
        if (_progress is not null) _progress.fillAmount = track.FrameCount == 0 ? 1f : playback.Frame / (float)track.FrameCount;
        // The text is made again only when what it says changes (about once a second).
        var state = playback.Finished ? 3 : playback.Paused ? 2 : 1;
        var key = ((long)playback.Seconds << 8) | ((long)playback.Speed << 2) | (long)state;
        if (key == _statusKey || _status is null) return;
        _statusKey = key;
        if (_recordedSeconds < 0) _recordedSeconds = track.RecordedSeconds();
        var what = state switch { 3 => "END OF RUN", 2 => "PAUSED", _ => $"{playback.Speed:0}×" };
        _status.text = $"BEST RUN · {_replay!.Level.Title} · {RunText.Time((float)playback.Seconds)} / {RunText.Time((float)_recordedSeconds)} · {what}";
    }

    private long _statusKey = -1;
    private double _recordedSeconds = -1;
}
