/*
 * Builds the five settings pages once, on the first enable, and then runs them from a small state:
 * the page, the focus, the key capture and the confirm question. A row joins its page's list with
 * two optional actions, Step and Press, and OnFrame sends input to the focused one; clicks and
 * drags lead to the same changes through listeners. A changed value is written, applied and shown
 * again by running the stored refreshers. Build must come before the refresh, page and focus
 * methods, which use the objects it makes.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Text;
using Schoolday.Engine.UI;

namespace Schoolday.Game.Services;

/// <summary>
/// The settings panel's pages (Sound, Display, Quality, Controls, Game) behind a row of tabs. Each
/// row changes one setting, stores it and puts it into effect at once. Mouse, keyboard and gamepad
/// all work: up and down (arrows, the walking keys, the stick) move the yellow focus between the
/// tabs and the rows, left and right change the focused value or the page, Enter, Jump or Use
/// presses it, and Tab goes to the next page. A key row waits for the next key and refuses one
/// that is taken, saying by what.
/// </summary>
public sealed class SettingsPages : Behaviour
{
    /// <summary>
    /// Line n starts at 156 + 60n pixels and is 54 high, which leaves a gap of 6. The tab strip
    /// takes 84 to 142, so moving it means moving this too.
    /// </summary>
    private const float RowTop = 156f;
    private const float RowStep = 60f;
    private const float RowHeight = 54f;

    // Where a row's name ends, as a share of the row: room for the longest in every language.
    private const float NameEnd = 0.52f;

    /// <summary>
    /// Pages are known by index, so this order must match PageObjects, the lists in _rows and the
    /// page constants in the build methods. A further page needs an entry in all of them.
    /// </summary>
    private static readonly string[] PageNames =
        [SettingsText.SoundPage, SettingsText.DisplayPage, SettingsText.QualityPage, SettingsText.ControlsPage, SettingsText.GamePage];

    // The pages' object names, the same in every language.
    private static readonly string[] PageObjects = ["Sound", "Display", "Quality", "Controls", "Game"];

    /// <summary>The card the tabs and pages go on.</summary>
    [SetInScene]
    public RectTransform card = null!;

    /// <summary>The music and sound switch rows of the card, shown on the Sound page.</summary>
    public RectTransform[] soundRows = [];

    private readonly List<Row>[] _rows = [new(), new(), new(), new(), new()];
    private readonly List<(Image Face, TextLabel Label)> _tabs = new();
    private readonly List<SceneObject> _pages = new();
    /// <summary>
    /// Closures registered while the rows are built, each showing one value. They read the setting,
    /// binding or language afresh when run.
    /// </summary>
    private readonly List<Action> _refreshers = new();
    private Image _tabStrip = null!;
    private TextLabel _controlsNotice = null!;
    private TextLabel _gameNotice = null!;
    private SceneObject _confirm = null!;
    private Image _confirmYes = null!, _confirmNo = null!;
    private bool _confirmOnYes;
    private bool _built;
    private int _page;
    private int _focus = -1; // -1: the tab strip
    /// <summary>
    /// The action waiting for a key, or null; while it is set, OnFrame does nothing but look for
    /// that key.
    /// </summary>
    private string? _capturing;
    private Vector2 _stickBefore;

    /// <summary>The page shown (0 Sound … 4 Game).</summary>
    public int Page => _page;

    /// <summary>The focused row of the page; -1 is the tab strip.</summary>
    public int Focus => _focus;

    /// <summary>
    /// Clears what the last visit left open (capture, question, notices) but keeps _page, so the
    /// panel reopens on the same page with the focus on the tabs.
    /// </summary>
    protected override void OnEnable()
    {
        if (!_built) Build();
        _capturing = null;
        _confirm.SetActive(false);
        _controlsNotice.text = _gameNotice.text = "";
        // A stick or key still held from opening the panel does not move the focus.
        _stickBefore = new Vector2(World.Input.GetAxis("Horizontal"), World.Input.GetAxis("Vertical"));
        Refresh();
        _focus = -1;
        ShowPage(_page);
    }

    /// <summary>
    /// Closing the panel in mid-capture must hand the keyboard back, or the hidden panel would go
    /// on holding it.
    /// </summary>
    protected override void OnDisable() => EndCapture();

    /// <summary>Shows a page by its place in the tabs (a tab's click).</summary>
    public void ShowPage(int page)
    {
        _page = Math.Clamp(page, 0, PageNames.Length - 1);
        for (int i = 0; i < _pages.Count; i++) _pages[i].SetActive(i == _page);
        // The switch rows belong to the card, not to a page object, so hiding the Sound page does
        // not hide them.
        foreach (var row in soundRows) row.SceneObject.SetActive(_page == 0);
        // A new page starts on its first row, or on the tab strip when the focus is there.
        _focus = _focus < 0 ? -1 : 0;
        ShowFocus();
    }

    /// <summary>
    /// A waiting key row takes the whole frame, then an open question does, and the pages come
    /// last. The focus moves before left, right and press are handled, so these act on the newly
    /// focused row.
    /// </summary>
    protected override void OnFrame()
    {
        var input = World.Input;
        if (_capturing is not null)
        {
            ReadCapturedKey(input);
            return;
        }
        var stick = new Vector2(input.GetAxis("Horizontal"), input.GetAxis("Vertical"));
        int across = Edge(stick.X, _stickBefore.X), along = Edge(stick.Y, _stickBefore.Y);
        _stickBefore = stick;
        bool press = input.GetKeyDown(Key.Enter) || input.GetButtonDown(KeyBindings.Jump) || input.GetButtonDown(KeyBindings.Action);

        if (_confirm.ActiveSelf)
        {
            if (across != 0) { _confirmOnYes = across > 0; ShowFocus(); }
            if (press) AnswerConfirm(_confirmOnYes);
            return;
        }
        if (input.GetKeyDown(Key.Tab))
        {
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            // Going back adds 4 instead of subtracting 1, so the remainder is not negative: from
            // page 0, (0 + 4) % 5 gives 4.
            ShowPage((_page + (back ? PageNames.Length - 1 : 1)) % PageNames.Length);
        }
        if (along != 0)
        {
            // The vertical axis is positive upwards: up moves the focus towards the tabs.
            _focus = Math.Clamp(_focus - along, -1, _rows[_page].Count - 1);
            ShowFocus();
        }
        if (across != 0)
        {
            if (_focus < 0) ShowPage((_page + across + PageNames.Length) % PageNames.Length);
            else _rows[_page][_focus].Step?.Invoke(across);
        }
        if (press && _focus >= 0) _rows[_page][_focus].Press?.Invoke();
    }

    private Strings Text => Strings.Of(World);

    /// <summary>
    /// Turns a held axis into one step per push, given in the frame where the value passes half
    /// way: 0.2 to 0.8 gives 1, staying at 0.8 gives 0, and 0 to -0.7 gives -1.
    /// </summary>
    private static int Edge(float now, float before) =>
        now > 0.5f && before <= 0.5f ? 1 : now < -0.5f && before >= -0.5f ? -1 : 0;

    // --- Building ---

    private void Build()
    {
        _built = true;
        var ui = new SettingsElements(World);
        var tabs = ui.Element("Tabs", card.Transform, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 84f), new Vector2(-40f, 58f), new Vector2(0.5f, 0f));
        _tabStrip = ui.Card(tabs, SettingsElements.Navy);
        var pages = ui.Element("Pages", card.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        for (int i = 0; i < PageNames.Length; i++)
        {
            // The copy is needed because closures share a for loop's variable: with i, a click on
            // any tab would ask for page 5, which ShowPage clamps to the Game page.
            int page = i;
            float from = i / (float)PageNames.Length;
            var tab = ui.Band(PageObjects[i], tabs.Transform, from, from + 1f / PageNames.Length, 10f);
            // The click puts the focus on the strip before ShowPage runs, which then keeps it
            // there instead of moving it to the page's first row.
            var (_, label) = ui.Button(tab, PageNames[i], SettingsElements.RowColor, () => { _focus = -1; ShowPage(page); }, 22);
            _tabs.Add((tab.SceneObject.GetComponent<Image>()!, label));
            _pages.Add(ui.Element(PageObjects[i], pages.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject);
        }

        // Without a SoundSwitches component the rows are still added but toggle nothing. With one,
        // left, right and press all do the same, as the direction is dropped.
        var switches = GetComponent<SoundSwitches>();
        for (int i = 0; i < soundRows.Length; i++)
        {
            // The switch rows of the card: the first is the music's, the second the other sounds'.
            Action toggle = switches is null ? () => { } : i == 0 ? switches.ToggleMusic : switches.ToggleSound;
            AddRow(0, soundRows[i], ui.Card(soundRows[i], SettingsElements.RowColor), _ => toggle(), toggle);
        }
        // These follow the loop because their rows are parented to _pages, and follow the switch
        // rows so that the focus order matches the lines on screen.
        BuildSoundPage(ui);
        BuildDisplayPage(ui);
        BuildQualityPage(ui);
        BuildControlsPage(ui);
        BuildGamePage(ui);
        BuildConfirm(ui);
    }

    private void BuildSoundPage(SettingsElements ui)
    {
        const int page = 0;
        int first = soundRows.Length;
        RangeRow(ui, page, first, SettingsText.MasterVolume, PlayerSettings.MasterVolume, v => SettingsText.Percent(Text, v), PlayerSettings.ApplyAudio);
        RangeRow(ui, page, first + 1, SettingsText.MusicVolume, PlayerSettings.MusicVolume, v => SettingsText.Percent(Text, v), PlayerSettings.ApplyAudio);
        RangeRow(ui, page, first + 2, SettingsText.EffectsVolume, PlayerSettings.EffectsVolume, v => SettingsText.Percent(Text, v), PlayerSettings.ApplyAudio);
    }

    private void BuildDisplayPage(SettingsElements ui)
    {
        const int page = 1;
        // Shows the display's real mode, which can differ from the setting: at start ApplyDisplay
        // leaves the mode alone when none is stored, while reading the setting would give its
        // default, a window.
        ChoiceRow(ui, page, 0, SettingsText.DisplayMode, PlayerSettings.DisplayMode, v => SettingsText.Mode(Text, v != 0f), ApplyDisplay,
            current: () => World.Display.Options.Fullscreen ? 1f : 0f);
        ChoiceRow(ui, page, 1, SettingsText.WindowSize, PlayerSettings.WindowSize,
            v => SettingsText.Size(PlayerSettings.WindowSizes[(int)v].Width, PlayerSettings.WindowSizes[(int)v].Height), ApplyDisplay);
        ChoiceRow(ui, page, 2, SettingsText.VSync, PlayerSettings.VSync, v => SettingsText.OnOff(Text, v != 0f), ApplyDisplay);
        ChoiceRow(ui, page, 3, SettingsText.FrameRateCap, PlayerSettings.FrameRateCap, v => SettingsText.FrameRate(Text, (int)v), ApplyDisplay);
    }

    private void BuildQualityPage(SettingsElements ui)
    {
        const int page = 2;
        ChoiceRow(ui, page, 0, SettingsText.Shadows, PlayerSettings.Shadows, v => SettingsText.ShadowLevel(Text, (int)v), ApplyDisplay);
        RangeRow(ui, page, 1, SettingsText.RenderScale, PlayerSettings.RenderScale, v => SettingsText.Percent(Text, v), ApplyDisplay);
    }

    /// <summary>
    /// Fits the rows' Action&lt;World&gt;, to which a method with an optional second parameter does
    /// not convert. It leaves atStart false, so mode and size both come from the settings.
    /// </summary>
    private static void ApplyDisplay(World world) => PlayerSettings.ApplyDisplay(world);

    private void BuildControlsPage(SettingsElements ui)
    {
        const int page = 3;
        RangeRow(ui, page, 0, SettingsText.MouseSensitivity, PlayerSettings.MouseSensitivity, SettingsText.Times, PlayerSettings.ApplyControls);
        ChoiceRow(ui, page, 1, SettingsText.InvertLook, PlayerSettings.InvertLook, v => SettingsText.OnOff(Text, v != 0f), PlayerSettings.ApplyControls);
        var actions = KeyBindings.Actions;
        int half = (actions.Length + 1) / 2;
        for (int i = 0; i < actions.Length; i++)
        {
            string action = actions[i];
            // Two columns: the walking keys on the left, the buttons on the right.
            int line = 2 + i % half;
            float from = i < half ? 0f : 0.51f;
            var cell = RowElement(ui, _pages[page].Transform, PlayerSettings.BindingKey(action), line, from, from + 0.49f);
            var face = ui.Card(cell, SettingsElements.RowColor);
            // A longer language's action name takes two lines rather than the key's room.
            ui.Text(cell.Transform, "Name", SettingsText.ActionCaption(action), 22, TextAlignment.MiddleLeft, 0.04f, 0.5f).wrap = true;
            var keyButton = ui.Band("Key", cell.Transform, 0.51f, 0.97f, 10f);
            // Declared ahead because the click closure uses the label that the same call returns;
            // by the time of a click it is set.
            TextLabel? caption = null;
            (_, caption) = ui.Button(keyButton, "", SettingsElements.ButtonColor, () => BeginCapture(action, caption!), 19);
            // Also puts the key's name back after a capture replaced it with the prompt.
            _refreshers.Add(() => caption.text = SettingsText.KeyName(Text, World.Input.Bindings.KeyOf(action)));
            AddRow(page, cell, face, null, () => BeginCapture(action, caption));
        }
        var last = RowElement(ui, _pages[page].Transform, "ResetRow", 2 + half, 0f, 1f);
        var lastFace = ui.Card(last, SettingsElements.RowColor);
        ui.Button(ui.Band("ResetKeys", last.Transform, 0.01f, 0.3f, 10f), SettingsText.ResetKeys, SettingsElements.ButtonColor, ResetKeys, 24);
        _controlsNotice = ui.Text(last.Transform, "Notice", "", 22, TextAlignment.MiddleLeft, 0.33f, 0.99f);
        _controlsNotice.wrap = true;
        _controlsNotice.color = SettingsElements.Yellow;
        AddRow(page, last, lastFace, null, ResetKeys);
    }

    private void BuildGamePage(SettingsElements ui)
    {
        const int page = 4;
        RangeRow(ui, page, 0, SettingsText.TextSize, PlayerSettings.TextSize, v => SettingsText.Percent(Text, v), PlayerSettings.ApplyText);
        LanguageRow(ui, page, 1);
        var row = RowElement(ui, _pages[page].Transform, "ResetRow", 2, 0f, 1f);
        var face = ui.Card(row, SettingsElements.RowColor);
        ui.Button(ui.Band("ResetProgress", row.Transform, 0.01f, 0.4f, 10f), SettingsText.ResetProgress, Danger, AskToResetProgress, 24);
        // Emptied in OnEnable, so the message stands until the panel is next opened.
        _gameNotice = ui.Text(row.Transform, "Notice", "", 24, TextAlignment.MiddleLeft, 0.43f, 1f);
        _gameNotice.color = SettingsElements.Yellow;
        AddRow(page, row, face, null, AskToResetProgress);
    }

    /// <summary>
    /// The question covers the whole card and stays inactive until asked for. The answers' images
    /// are kept because ShowFocus recolours them to mark the chosen one.
    /// </summary>
    private void BuildConfirm(SettingsElements ui)
    {
        var cover = ui.Element("Confirm", card.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        ui.Card(cover, SettingsElements.Navy);
        var box = ui.Element("Question", cover.Transform, new Vector2(0.1f, 0.3f), new Vector2(0.9f, 0.5f), Vector2.Zero, Vector2.Zero);
        var question = ui.Text(box.Transform, "Text", SettingsText.ConfirmResetProgress, 30, TextAlignment.MiddleCenter);
        question.wrap = true;
        var no = ui.Element("No", cover.Transform, new Vector2(0.5f, 0.62f), new Vector2(0.5f, 0.62f), new Vector2(-140f, 0f), new Vector2(240f, 70f));
        var yes = ui.Element("Yes", cover.Transform, new Vector2(0.5f, 0.62f), new Vector2(0.5f, 0.62f), new Vector2(140f, 0f), new Vector2(240f, 70f));
        ui.Button(no, SettingsText.No, SettingsElements.ButtonColor, () => AnswerConfirm(false), 28);
        ui.Button(yes, SettingsText.Yes, Danger, () => AnswerConfirm(true), 28);
        _confirmNo = no.SceneObject.GetComponent<Image>()!;
        _confirmYes = yes.SceneObject.GetComponent<Image>()!;
        _confirm = cover.SceneObject;
        _confirm.SetActive(false);
    }

    // A row on a line of the page between two fractions of the card's width, kept 50 pixels off its sides.
    private static RectTransform RowElement(SettingsElements ui, Transform page, string name, int line, float from, float to)
    {
        // A margin is taken only where the row touches the card's side. Fractions 0 to 1 give no
        // shift and a width 100 smaller; 0 to 0.49 gives a shift of 25 and a width 50 smaller,
        // which moves the left edge in by 50 and leaves the right edge in place. The tests are
        // exact, so an outer edge has to be 0 or 1 itself.
        float left = from == 0f ? 50f : 0f, right = to == 1f ? 50f : 0f;
        return ui.Element(name, page, new Vector2(from, 0f), new Vector2(to, 0f), new Vector2((left - right) / 2f, RowTop + line * RowStep),
            new Vector2(-(left + right), RowHeight), new Vector2(0.5f, 0f));
    }

    private void RangeRow(SettingsElements ui, int page, int line, string name, Setting setting, Func<float, string> format, Action<World> apply)
    {
        var row = RowElement(ui, _pages[page].Transform, setting.Key, line, 0f, 1f);
        var face = ui.Card(row, SettingsElements.RowColor);
        ui.Text(row.Transform, "Name", name, 26, TextAlignment.MiddleLeft, 0.03f, NameEnd);
        // A drag stores the nearest step and the refresh moves the slider onto it: a render scale
        // of 0.7 lies 0.8 steps above 0.5, rounds to one step and becomes 0.75.
        var slider = ui.Slider(row.Transform, NameEnd + 0.02f, 0.78f, setting.Min, setting.Max, v => Change(setting, v, apply));
        var value = ui.Text(row.Transform, "Value", "", 26, TextAlignment.MiddleRight, 0.8f, 0.97f);
        _refreshers.Add(() =>
        {
            float now = setting.Read(World);
            // Set without notifying, or the refresh after a change would raise that change again
            // and call itself.
            slider.SetValueWithoutNotify(now);
            value.text = format(now);
        });
        AddRow(page, row, face, d => Change(setting, setting.Stepped(setting.Read(World), d), apply), null);
    }

    /// <summary>
    /// The shown value and the steps start from Now, which is the live value where the caller
    /// supplies one and the setting otherwise. The two buttons and left or right stop at the ends
    /// of the list, as Stepped clamps.
    /// </summary>
    private void ChoiceRow(SettingsElements ui, int page, int line, string name, Setting setting, Func<float, string> format, Action<World> apply,
        Func<float>? current = null)
    {
        var row = RowElement(ui, _pages[page].Transform, setting.Key, line, 0f, 1f);
        var face = ui.Card(row, SettingsElements.RowColor);
        float Now() => current?.Invoke() ?? setting.Read(World);
        void StepBy(int d) => Change(setting, setting.Stepped(Now(), d), apply);
        var value = ChoiceControls(ui, row, name, StepBy);
        _refreshers.Add(() => value.text = format(Now()));
        // Pressing a choice steps round to the first again after the last.
        var choices = setting.Choices.ToArray();
        // For the frame-rate cap, 60 at place 1 goes to 120, and 0 at place 4 goes round to 30.
        // The choices are copied to an array because a closure cannot hold a span.
        AddRow(page, row, face, StepBy,
            () => Change(setting, choices[(Array.IndexOf(choices, Now()) + 1) % choices.Length], apply));
    }

    // The languages the game ships, each shown by its own name; a choice relabels the whole screen at once.
    private void LanguageRow(SettingsElements ui, int page, int line)
    {
        var row = RowElement(ui, _pages[page].Transform, Strings.PreferenceKey, line, 0f, 1f);
        var face = ui.Card(row, SettingsElements.RowColor);
        void StepBy(int d)
        {
            var languages = Text.Languages;
            // A language missing from the list counts as the first. Adding the count keeps a step
            // back from going negative: with 3 languages, place 0 gives (0 - 1 + 3) % 3 = 2. The
            // list must not be empty, since its count is the divisor.
            int now = Math.Max(0, IndexOf(languages, Text.Language));
            PlayerSettings.UseLanguage(World, languages[(now + d + languages.Count) % languages.Count]);
            // The refreshers compose texts such as percentages and key names, so they run again to
            // take up the new language.
            Refresh();
        }
        var value = ChoiceControls(ui, row, SettingsText.Language, StepBy);
        _refreshers.Add(() => value.text = Text.NameOf(Text.Language));
        AddRow(page, row, face, StepBy, () => StepBy(1));
    }

    // A choice row's name, its previous and next buttons and the value between them.
    private static TextLabel ChoiceControls(SettingsElements ui, RectTransform row, string name, Action<int> stepBy)
    {
        ui.Text(row.Transform, "Name", name, 26, TextAlignment.MiddleLeft, 0.03f, NameEnd);
        ui.Button(ui.Band("Less", row.Transform, NameEnd + 0.01f, NameEnd + 0.08f, 10f), SettingsText.Previous, SettingsElements.ButtonColor, () => stepBy(-1));
        var value = ui.Text(row.Transform, "Value", "", 26, TextAlignment.MiddleCenter, NameEnd + 0.08f, 0.89f);
        ui.Button(ui.Band("More", row.Transform, 0.89f, 0.97f, 10f), SettingsText.Next, SettingsElements.ButtonColor, () => stepBy(1));
        return value;
    }

    private static int IndexOf(IReadOnlyList<string> list, string item)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == item) return i;
        }
        return -1;
    }

    /// <summary>
    /// Add rows in the order the focus should visit them, since _focus is an index into this list.
    /// </summary>
    private void AddRow(int page, RectTransform rect, Image face, Action<int>? step, Action? press) =>
        _rows[page].Add(new Row(rect, face, step, press));

    // --- Changing ---

    private void Change(Setting setting, float value, Action<World> apply)
    {
        // The order counts: apply reads from the preference store, so the write comes first, and
        // the refresh comes last to show the value as it was stored after rounding.
        setting.Write(World, value);
        apply(World);
        Refresh();
    }

    private void Refresh()
    {
        // Hidden pages are covered too, which is why ShowPage needs no refresh.
        foreach (var refresh in _refreshers) refresh();
    }

    private void BeginCapture(string action, TextLabel caption)
    {
        _capturing = action;
        caption.Show(SettingsText.PressAKey);
        _controlsNotice.text = "";
        // The keyboard goes to this row alone: Escape then cancels here instead of closing the panel.
        World.Input.KeyboardCapture = this;
    }

    private void ReadCapturedKey(InputState input)
    {
        // Takes the first key in enum order that went down, so of two pressed in one frame the
        // later one in the enum is ignored. A key outside A to F12 leaves the capture waiting.
        for (var key = Key.A; key <= Key.F12; key++)
        {
            if (!input.GetCapturedKeyDown(key)) continue;
            // Escape skips Rebind and so keeps the old key. A refused key changes no binding
            // either, but leaves a notice saying why; both end the capture.
            if (key != Key.Escape && !PlayerSettings.Rebind(World, _capturing!, key))
            {
                var holder = input.Bindings.ActionOf(key);
                _controlsNotice.text = holder is null || holder == _capturing ? SettingsText.Reserved(Text, key) : SettingsText.Taken(Text, key, holder);
                World.Log.Info($"Key {key} not given to {_capturing}: " + (holder is null ? "reserved" : "taken by " + holder));
            }
            // Comes after the messages, which still need _capturing. The refresh then replaces the
            // prompt with the bound key and leaves the notice standing.
            EndCapture();
            Refresh();
            return;
        }
    }

    private void EndCapture()
    {
        _capturing = null;
        // Checks the holder first, because OnDisable also comes here when no capture is running
        // and the keyboard may belong to something else.
        if (World.Input.KeyboardCapture == this) World.Input.KeyboardCapture = null;
    }

    private void ResetKeys()
    {
        PlayerSettings.ResetBindings(World);
        _controlsNotice.text = "";
        Refresh();
    }

    private void AskToResetProgress()
    {
        // Starts on No, so a second press straight after the first closes the question without
        // clearing anything.
        _confirmOnYes = false;
        _confirm.SetActive(true);
        ShowFocus();
    }

    private void AnswerConfirm(bool reset)
    {
        _confirm.SetActive(false);
        if (!reset) return;
        PlayerSettings.ResetProgress(World);
        _gameNotice.Show(SettingsText.ProgressCleared);
    }

    /// <summary>
    /// Colours follow from _page, _focus and _confirmOnYes alone, so code that changes one of them
    /// must call this afterwards. At focus -1 no row index matches: the strip is tinted and the
    /// rows stay plain.
    /// </summary>
    private void ShowFocus()
    {
        for (int i = 0; i < _tabs.Count; i++)
        {
            bool shown = i == _page;
            _tabs[i].Face.color = shown ? SettingsElements.Yellow : SettingsElements.RowColor;
            _tabs[i].Label.color = shown ? SettingsElements.DarkText : Color.White;
        }
        _tabStrip.color = _focus < 0 ? SettingsElements.Yellow with { A = 0.45f } : SettingsElements.Navy;
        var rows = _rows[_page];
        for (int i = 0; i < rows.Count; i++) rows[i].Face.color = i == _focus ? FocusColor : SettingsElements.RowColor;
        _confirmYes.color = _confirmOnYes ? SettingsElements.Yellow : Danger;
        _confirmNo.color = _confirmOnYes ? SettingsElements.ButtonColor : SettingsElements.Yellow;
    }

    private static readonly Color FocusColor = new(0.72f, 0.58f, 0.2f);
    private static readonly Color Danger = new(0.85f, 0.3f, 0.3f);

    /// <summary>
    /// Step receives -1 for left or 1 for right. Either action may be null, and that input is then
    /// ignored: a slider row has no Press, a key row no Step.
    /// </summary>
    private sealed record Row(RectTransform Rect, Image Face, Action<int>? Step, Action? Press);
}
