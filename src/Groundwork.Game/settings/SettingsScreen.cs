using System.Globalization;
using Groundwork.Platform.Content;
using Groundwork.Platform.Input;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Ui;

namespace Groundwork.Game.Settings;

/// <summary>
/// The settings screen (ui/SettingsScreen): four pages of rows (<see cref="SettingsPages"/>), shown
/// <see cref="RowsPerView"/> at a time in copies of <see cref="row"/> made once, with arrows for
/// the rest. Every change is saved and applied at once. A binding's button opens the "press the
/// new key" prompt: the next key (or pad button, for the pad's column) pressed is bound, Escape
/// (pad: Back) cancels, and what the rebinding swapped is said under the rows. Escape, Backspace
/// and B otherwise close the prompt, then the screen, which shows <see cref="returnTo"/> again.
/// </summary>
public sealed class SettingsScreen : Component
{
    public const int RowsPerView = 7;
    public const float RowSpacing = 70f;
    public const string CancelAction = "Cancel";

    public NodeTemplate? row;
    public Node? rows;
    public Button[] tabs = [];
    public Button? previous;
    public Button? next;
    public Text? pageLabel;
    public Button? back;
    public Text? message;
    public Node? prompt;
    public Text? promptText;

    /// <summary>The screen hidden while this one is open (the main menu, the pause panel).</summary>
    public Node? returnTo;

    public UiColor tabOn = new(0.95f, 0.72f, 0.02f);
    public UiColor tabOff = new(0.55f, 0.58f, 0.62f);

    private readonly List<Node> _rowNodes = [];
    private List<SettingsEntry> _entries = [];
    private int _page;
    private int _first;
    private BindingSlot? _capturing;
    private long _promptOpenedFrame = -1;
    private long _closedFrame = -1;
    private bool _built;
    private readonly System.Runtime.CompilerServices.StrongBox<int> _group = new(0);

    public int Page => _page;

    /// <summary>The group of axes the controls page lists (an index into <see cref="ControlSection.All"/>).</summary>
    public int ControlGroup { get => _group.Value; set => _group.Value = value; }
    public IReadOnlyList<SettingsEntry> Rows => _entries;
    public bool IsPrompting => _capturing is not null;

    /// <summary>Open, or closed in this very frame (so the key that closed it does nothing more elsewhere).</summary>
    public bool TookKeysThisFrame => Node.ActiveInHierarchy || _closedFrame == Engine?.Clock.FrameCount;

    public string Message => message?.text ?? "";

    public void Open()
    {
        Build();
        returnTo?.SetActive(false);
        Node.SetActive(true);
        if (message is not null) message.text = "";
        ShowPage(_page);
    }

    public void Close()
    {
        CancelPrompt();
        Node.SetActive(false);
        returnTo?.SetActive(true);
        _closedFrame = Engine!.Clock.FrameCount;
    }

    public void ShowGraphics() => ShowPage(0);
    public void ShowAudio() => ShowPage(1);
    public void ShowControls() => ShowPage(2);
    public void ShowInterface() => ShowPage(3);

    public void ShowPage(int page)
    {
        Build();
        CancelPrompt();
        _page = Math.Clamp(page, 0, SettingsPages.Titles.Length - 1);
        _first = 0;
        Refresh();
    }

    public void NextRows() => Scroll(RowsPerView);
    public void PreviousRows() => Scroll(-RowsPerView);

    /// <summary>Cancel's press: the prompt first, then the screen.</summary>
    public void Back()
    {
        if (_capturing is not null) CancelPrompt();
        else Close();
    }

    /// <summary>Starts the "press the new key" prompt for a slot.</summary>
    public void BeginRebind(BindingSlot slot)
    {
        _capturing = slot;
        _promptOpenedFrame = Engine!.Clock.FrameCount;
        prompt?.SetActive(true);
        if (promptText is not null)
        {
            var device = slot.Device == BindingDevice.Keyboard ? "key" : "pad button";
            var cancel = slot.Device == BindingDevice.Keyboard ? "Escape cancels" : "Escape or the pad's Back cancels";
            promptText.text = $"Press the new {device} for\n{ControlBindings.Label(slot)}\n({cancel})";
        }
    }

    /// <summary>What the prompt does with a key or pad button (the screen's own Update calls it with what was pressed).</summary>
    public RebindOutcome? Answer(int code)
    {
        if (_capturing is not { } slot) return null;
        var outcome = ControlBindings.Rebind(Engine!, slot, code);
        if (message is not null) message.text = outcome.Message;
        if (outcome.Changed || outcome.Message.EndsWith("already there", StringComparison.Ordinal)) CancelPrompt();
        Refresh(keepPosition: true);
        return outcome;
    }

    protected override void Awake() => Build();

    protected override void Update()
    {
        var input = Engine!.Input;
        if (_capturing is { } slot)
        {
            // The key that opened the prompt (Enter on the focused button) is not the answer.
            if (Engine.Clock.FrameCount == _promptOpenedFrame) return;
            var key = input.FirstKeyDown();
            if (key == (int)Key.Escape || input.FirstButtonDown() == GamepadButtonId.Back)
            {
                CancelPrompt();
                _closedFrame = Engine.Clock.FrameCount;
                return;
            }
            if (slot.Device == BindingDevice.Keyboard && key != 0) Answer(key);
            else if (slot.Device == BindingDevice.Gamepad && input.FirstButtonDown() is { } button) Answer((int)button);
            return;
        }
        if (_closedFrame == Engine.Clock.FrameCount) return;
        if (input.GetUiActionDown(CancelAction)) Back();
    }

    private void CancelPrompt()
    {
        _capturing = null;
        prompt?.SetActive(false);
    }

    private void Scroll(int by)
    {
        _first = Math.Clamp(_first + by, 0, Math.Max(0, (_entries.Count - 1) / RowsPerView * RowsPerView));
        Refresh(keepPosition: true);
    }

    private void Refresh(bool keepPosition = false)
    {
        _entries = SettingsPages.Build(_page, Engine!, _group);
        if (!keepPosition) _first = 0;
        _first = Math.Min(_first, Math.Max(0, (_entries.Count - 1) / RowsPerView * RowsPerView));
        for (var i = 0; i < tabs.Length; i++)
            if (tabs[i].Node.Find("Face")?.GetComponent<Image>() is { } face) face.color = i == _page ? tabOn : tabOff;
        for (var i = 0; i < _rowNodes.Count; i++)
        {
            var index = _first + i;
            _rowNodes[i].SetActive(index < _entries.Count);
            if (index < _entries.Count) Fill(_rowNodes[i], _entries[index]);
        }
        var views = Math.Max(1, (_entries.Count + RowsPerView - 1) / RowsPerView);
        var view = _first / RowsPerView;
        previous?.Node.SetActive(view > 0);
        next?.Node.SetActive(view < views - 1);
        if (pageLabel is not null)
        {
            pageLabel.Node.SetActive(views > 1);
            pageLabel.text = string.Create(CultureInfo.InvariantCulture, $"{view + 1} / {views}");
        }
    }

    private void Fill(Node node, SettingsEntry entry)
    {
        var name = node.Find("Name")!.GetComponent<Text>()!;
        name.text = entry.Name;
        var less = Part(node, "Less");
        var value = Part(node, "Value");
        var more = Part(node, "More");
        var second = Part(node, "Second");
        less.Node.SetActive(entry is ChoiceRow);
        more.Node.SetActive(entry is ChoiceRow);
        value.Node.SetActive(true);
        second.Node.SetActive(entry is BindingRow);
        foreach (var b in (ReadOnlySpan<Button>)[less, value, more, second]) b.onClick.RemoveAllListeners();
        switch (entry)
        {
            case ChoiceRow c:
                SetLabel(value, c.Value());
                less.onClick.AddListener(() => Change(c, -1));
                more.onClick.AddListener(() => Change(c, 1));
                value.onClick.AddListener(() => Change(c, 1));
                break;
            case ActionRow a:
                SetLabel(value, a.Label);
                value.onClick.AddListener(() =>
                {
                    a.Act();
                    if (message is not null) message.text = "Every control is back to its shipped keys and buttons";
                    Refresh(keepPosition: true);
                });
                break;
            case BindingRow r:
                // The keys the control is on where it is used: an excavator's under the pattern chosen.
                var binding = ControlBindings.CheckedAgainst(Engine!, new BindingSlot(r.Axis, r.Direction, BindingDevice.Keyboard)).Find(r.Axis)!;
                SetLabel(value, ControlBindings.Describe(binding, r.Direction, BindingDevice.Keyboard));
                SetLabel(second, "PAD " + ControlBindings.Describe(binding, r.Direction, BindingDevice.Gamepad));
                value.onClick.AddListener(() => BeginRebind(new BindingSlot(r.Axis, r.Direction, BindingDevice.Keyboard)));
                second.onClick.AddListener(() => BeginRebind(new BindingSlot(r.Axis, r.Direction, BindingDevice.Gamepad)));
                break;
        }
    }

    private void Change(ChoiceRow c, int direction)
    {
        c.Step(direction);
        Refresh(keepPosition: true);
    }

    private static Button Part(Node row, string name) => row.Find(name)!.GetComponent<Button>()!;

    private static void SetLabel(Button b, string text)
    {
        if (b.Node.Find("Label")?.GetComponent<Text>() is { } label) label.text = text;
    }

    // The row copies, the tab and arrow buttons' calls: once, when the screen is first used.
    private void Build()
    {
        if (_built) return;
        _built = true;
        for (var i = 0; i < tabs.Length; i++)
        {
            var page = i;
            tabs[i].onClick.AddListener(() => ShowPage(page));
        }
        previous?.onClick.AddListener(PreviousRows);
        next?.onClick.AddListener(NextRows);
        back?.onClick.AddListener(Close);
        if (row is null || rows is null)
        {
            Logger?.Error($"SettingsScreen on {Node.Path}: needs a row template and a rows node");
            return;
        }
        for (var i = 0; i < RowsPerView; i++)
        {
            Node node;
            try
            {
                node = row.Instantiate(Engine!);
            }
            catch (LevelDataException ex)
            {
                Logger?.Error($"SettingsScreen: the row {row} cannot be built: {ex.Message}");
                return;
            }
            node.Name = "Row" + (i + 1).ToString(CultureInfo.InvariantCulture);
            node.SetParent(rows, worldPositionStays: false);
            if (node.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new System.Numerics.Vector2(0f, ((RowsPerView - 1) / 2f - i) * RowSpacing);
            _rowNodes.Add(node);
        }
    }
}
