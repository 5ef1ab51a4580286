/*
 * Runs the consent flow the way a game does: a consent object is given to an engine as a service,
 * the engine runs on a headless host, and the form is answered by simulated pointer or keys. Start
 * builds such a run on the case's folder, and Run wraps it with helpers that run frames until a
 * callback has answered. The order is update, load, show, answer, and Run.Show covers the first
 * three. Results are then read from the consent object, the preferences, the state file and the
 * log. Calling Start twice on one folder stands for a relaunch.
 */
using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Hosts;
using Cubrio.Platform.Input;
using Cubrio.Platform.Services;
using Cubrio.Platform.Services.Consent;
using Cubrio.Platform.Storage;
using Cubrio.Platform.Systems;
using Cubrio.Platform.Ui;

using Cubrio.Tests.Fakes;

namespace Cubrio.Tests.Platform;

/// <summary>The desktop consent SDK on an engine of its own: the region, the form in the window, what an answer writes and keeps.</summary>
public sealed class DesktopConsentTests : IDisposable
{
    /// <summary>
    /// Carries no debug settings, so the region given to Start decides whether consent is required.
    /// </summary>
    private static readonly ConsentRequestParameters Plain = new(false, null);

    private readonly string _dir = Directory.CreateTempSubdirectory("cubrio-consent-").FullName;
    /// <summary>
    /// Collects the log of every run in the case, since each Start adds its lines here.
    /// </summary>
    private readonly List<string> _lines = [];
    /// <summary>
    /// Null until Start is called, and replaced by each further Start.
    /// </summary>
    private Logger _log = null!;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed class Run(GameEngine engine, HeadlessHost host, DesktopConsent consent)
    {
        public GameEngine Engine { get; } = engine;

        public HeadlessHost Host { get; } = host;

        public DesktopConsent Consent { get; } = consent;

        public PreferenceStore Prefs => Engine.Prefs;

        /// <summary>
        /// For use once the form has been shown; before that there may be no panel.
        /// </summary>
        public DesktopConsentPanel Panel => Consent.Panel!;

        public ConsentFormError? Update(ConsentRequestParameters? parameters = null)
        {
            var answered = false;
            ConsentFormError? error = null;
            // A flag of its own marks the answer, because a null error means success and cannot be
            // told from no answer yet.
            Consent.Update(parameters ?? Plain, e => (answered, error) = (true, e));
            Assert.True(Host.RunUntil(() => answered, 120));
            return error;
        }

        /// <summary>
        /// Either part may be null: a form comes with a null error, a refusal with a null form. As
        /// in Update, frames are run until the callback comes, and the test fails if it does not.
        /// </summary>
        public (IConsentForm? Form, ConsentFormError? Error) Load()
        {
            var answered = false;
            (IConsentForm?, ConsentFormError?) result = default;
            Consent.LoadConsentForm((f, e) => (answered, result) = (true, (f, e)));
            Assert.True(Host.RunUntil(() => answered, 120));
            return result;
        }

        /// <summary>Updated, loaded and shown; the list gets the dismissal's error (null for an answer) when it comes.</summary>
        public List<ConsentFormError?> Show()
        {
            Assert.Null(Update());
            var (form, error) = Load();
            Assert.Null(error);
            var dismissed = new List<ConsentFormError?>();
            // The list is still empty when Show returns to the test and fills once the form is
            // dismissed, so its length also tells how often the caller was called.
            form!.Show(dismissed.Add);
            Host.Frame();
            return dismissed;
        }

        /// <summary>Presses and releases the pointer over the middle of a button, as a player does.</summary>
        public void Click(UiButton button)
        {
            var rect = button.Node.GetComponent<UiRect>()!;
            // The middle of the button goes from its own coordinates to the canvas, and by the
            // scale factor to pixels.
            var centre = Vector2.Transform(rect.Rect.Center, rect.ToCanvas) * Panel.Canvas.ScaleFactor;
            // The canvas counts up from the bottom and the pointer down from the top. On a screen
            // 960 high, a centre at 200 is pressed at 760.
            var screen = new Vector2(centre.X, Engine.Camera.ScreenHeight - centre.Y);
            Host.SetPointer(screen, true);
            Host.Frame();
            // Released only after a frame with the pointer down, since a press and release within
            // one frame would never be seen as a press. The frames after it let the click take
            // effect.
            Host.SetPointer(screen, false);
            Host.RunFrames(3);
        }

        /// <summary>
        /// One frame for each press, so that two keys in a row are handled one after the other.
        /// </summary>
        public void Keys(NavigationKeys keys)
        {
            Host.PressKeys(keys);
            Host.Frame();
        }
    }

    private Run Start(ConsentRegion region = ConsentRegion.Eea, bool offline = false, Action<DesktopConsent>? configure = null, int width = 540, int height = 960)
    {
        _log = new Logger(null, echo: false);
        _log.LineWritten += _lines.Add;
        var consent = new DesktopConsent(region);
        // Applied before the engine gets the consent object, so the settings hold from the first
        // frame.
        configure?.Invoke(consent);
        // Preferences and data folder both lie in the case's folder, which is what lets a second
        // Start find what the first one left. The browser is kept from opening during a test.
        var engine = new GameEngine(new EngineOptions
        {
            Seed = 5,
            Log = _log,
            Prefs = new PreferenceStore(Path.Combine(_dir, "prefs.json"), _log),
            System = new DesktopSystemServices(_log, offline) { LaunchBrowser = false },
            Services = new PlatformServices { Consent = consent },
            DataDir = _dir,
        });
        var host = new HeadlessHost(engine, width, height);
        host.Frame();
        return new Run(engine, host, consent);
    }

    private bool Logged(string fragment) => _lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// Both answers by both means: the first value is the answer, the second picks the keyboard
    /// over the pointer.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void An_answer_closes_the_form_and_writes_a_tc_string_that_decodes_to_the_keys_beside_it(bool agree, bool keyboard)
    {
        var run = Start();
        var dismissed = run.Show();
        Assert.Equal(ConsentStatus.Required, run.Consent.ConsentStatus);
        Assert.True(run.Consent.FormOpen);
        Assert.Equal(1, run.Consent.FormsShown);

        if (keyboard)
        {
            // With nothing focused, Next lands on the first button, which agrees, and Previous on
            // the last, which declines. One key and a press are therefore enough for either
            // answer.
            run.Keys(agree ? NavigationKeys.Next : NavigationKeys.Previous);
            run.Keys(NavigationKeys.Press);
        }
        else
        {
            run.Click(agree ? run.Panel.AgreeButton : run.Panel.DeclineButton);
        }
        run.Host.RunFrames(2);

        // Exactly one call, and without an error: that is how an answer is reported.
        Assert.Equal([null], dismissed);
        Assert.False(run.Consent.FormOpen);
        Assert.Equal(ConsentStatus.Obtained, run.Consent.ConsentStatus);
        Assert.Equal(agree, run.Consent.Agreed);

        var prefs = run.Prefs;
        // The string is decoded on its own and compared field by field with the separate keys, so
        // the two forms of the same answer cannot drift apart.
        var tc = TcfDecoder.Decode(prefs.GetString("IABTCF_TCString"));
        Assert.Equal(2, tc.Version);
        Assert.Equal(prefs.GetInt("IABTCF_CmpSdkID"), tc.CmpId);
        Assert.Equal(prefs.GetInt("IABTCF_CmpSdkVersion"), tc.CmpVersion);
        Assert.Equal(prefs.GetInt("IABTCF_PolicyVersion"), tc.TcfPolicyVersion);
        Assert.Equal(prefs.GetInt("IABTCF_PurposeOneTreatment") == 1, tc.PurposeOneTreatment);
        Assert.Equal(prefs.GetInt("IABTCF_UseNonStandardTexts") == 1, tc.UseNonStandardTexts);
        Assert.Equal(prefs.GetString("IABTCF_PublisherCC"), tc.PublisherCC);
        Assert.Equal(prefs.GetString("IABTCF_SpecialFeaturesOptIns"), tc.SpecialFeatureOptIns[..2]);
        // The string has room for 24 purposes and the key lists the first 10. The other 14 must be
        // zero, which is checked below.
        Assert.Equal(prefs.GetString("IABTCF_PurposeConsents"), tc.PurposesConsent[..10]);
        Assert.Equal(prefs.GetString("IABTCF_PurposeLegitimateInterests"), tc.PurposesLITransparency[..10]);
        Assert.Equal(new string('0', 14), tc.PurposesConsent[10..]);
        Assert.Equal(new string('0', 14), tc.PurposesLITransparency[10..]);
        Assert.Equal(prefs.GetString("IABTCF_VendorConsents"), tc.VendorConsents);
        Assert.Equal(prefs.GetString("IABTCF_VendorLegitimateInterests"), tc.VendorLegitimateInterests);
        // One character for each vendor id from 1 on, so the length is the highest id.
        Assert.Equal(tc.VendorConsents.Length, tc.MaxVendorConsentId);
        Assert.Equal(1, prefs.GetInt("IABTCF_gdprApplies"));
        Assert.Equal("EN", tc.ConsentLanguage);
        Assert.True(tc.IsServiceSpecific);
        Assert.Equal(0, tc.NumPubRestrictions);
        Assert.InRange(tc.TrailingBits, 0, 7);
        Assert.True(tc.TrailingBitsAreZero);
        // Milliseconds divided by 100 give tenths of a second, the unit of the string's times. A
        // day is 24 * 60 * 60 * 10 = 864000 of them, and the range reaches one day back in case
        // midnight passes during the test. The upper end is today's midnight, so a time of day
        // left in the stamp would fail.
        var today = new DateTimeOffset(DateTime.UtcNow.Date, TimeSpan.Zero).ToUnixTimeMilliseconds() / 100;
        Assert.InRange(tc.Created, today - 864000, today);
        Assert.Equal(tc.Created, tc.LastUpdated);

        Assert.Equal(agree ? "1111111111" : "0000000000", prefs.GetString("IABTCF_PurposeConsents"));
        // A refusal names no vendor at all, so the highest id drops to 0.
        Assert.Equal(agree ? 755 : 0, tc.MaxVendorConsentId);
        // Ids count from 1 and the text from 0, so index 754 is vendor 755.
        if (agree) Assert.Equal('1', tc.VendorConsents[754]);
        // The network's legitimate interest stands either way; the user has not objected to it.
        Assert.Equal('1', tc.VendorLegitimateInterests[754]);
    }

    [Fact]
    public void Tab_and_the_arrows_move_the_focus_between_the_two_buttons_and_a_press_on_a_button_takes_it()
    {
        var run = Start();
        run.Show();
        var ring = GameHarness.Find(run.Panel.Node, "FocusRing");
        // The form is a card of the game's navy glass, not a white page.
        var face = GameHarness.Find(run.Panel.Node, "Face").GetComponent<Cubrio.Platform.Ui.UiImage>()!.Color;
        Assert.True(face.R + face.G + face.B < 0.75f, $"the card is {face}");
        // -1 means that no button has the focus, and the ring is hidden to match.
        Assert.Equal(-1, run.Panel.FocusIndex);
        Assert.False(ring.ActiveSelf);
        // Without a focus the press key answers nothing.
        run.Keys(NavigationKeys.Press);
        Assert.True(run.Consent.FormOpen);

        // Two buttons in a circle: from none to 0, on to 1, back to 0, and back once more around
        // the end to 1.
        run.Keys(NavigationKeys.Next);
        Assert.Equal(0, run.Panel.FocusIndex);
        run.Keys(NavigationKeys.Next);
        Assert.Equal(1, run.Panel.FocusIndex);
        run.Keys(NavigationKeys.Previous);
        Assert.Equal(0, run.Panel.FocusIndex);
        run.Keys(NavigationKeys.Previous);
        Assert.Equal(1, run.Panel.FocusIndex);

        // The focus ring surrounds the focused button.
        Assert.True(ring.ActiveSelf);
        var ringRect = ring.GetComponent<UiRect>()!;
        var focused = run.Panel.FocusedButton!.Node.GetComponent<UiRect>()!;
        // Larger in both directions and, with the next check, lying over the button's centre.
        Assert.True(ringRect.Rect.Width > focused.Rect.Width && ringRect.Rect.Height > focused.Rect.Height);
        Assert.True(ringRect.Contains(Vector2.Transform(focused.Rect.Center, focused.ToCanvas)));

        // Puts the pointer up and away from the buttons for a frame, so that what follows counts
        // as a fresh press.
        run.Host.SetPointer(Vector2.Zero, false);
        run.Host.Frame();
        var agree = run.Panel.AgreeButton.Node.GetComponent<UiRect>()!;
        var centre = Vector2.Transform(agree.Rect.Center, agree.ToCanvas);
        run.Host.SetPointer(new Vector2(centre.X, run.Engine.Camera.ScreenHeight - centre.Y), true);
        run.Host.Frame();
        // The press alone moves the focus from 1 to 0. The answer waits for the release, so the
        // form is still open.
        Assert.Equal(0, run.Panel.FocusIndex);
        Assert.True(run.Consent.FormOpen);
    }

    /// <summary>
    /// A tall window, a wide one and a small one.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(360, 640)]
    public void The_form_fits_the_window_and_its_texts_and_buttons_stay_inside_the_card(int width, int height)
    {
        var run = Start(width: width, height: height);
        run.Show();

        var card = GameHarness.Find(run.Panel.Node, "Card").GetComponent<UiRect>()!;
        var c = card.Rect;
        Assert.True(c.X >= 0 && c.Y >= 0 && c.X + c.Width <= width && c.Y + c.Height <= height, $"the card {c} leaves the window");
        // Looks at the card's direct children, and only the active ones, since hidden ones take no
        // part in the layout.
        foreach (var child in card.Node.Children.Where(n => n.ActiveSelf).Select(n => n.GetComponent<UiRect>()!))
        {
            var r = child.Rect;
            // Half a unit of slack on every side allows for rounding.
            Assert.True(r.X >= c.X - 0.5f && r.Y >= c.Y - 0.5f && r.X + r.Width <= c.X + c.Width + 0.5f && r.Y + r.Height <= c.Y + c.Height + 0.5f,
                $"{child.Node.Name} at {r} leaves the card {c}");
        }
        // The text is broken into lines to fit the width, so the lines are joined again before the
        // sentence is looked for.
        Assert.Contains("Cubrio asks for your consent to use your personal data to:", string.Join(" ", run.Panel.Lines));
    }

    [Fact]
    public void The_answer_and_the_device_id_are_kept_for_the_data_folder()
    {
        var first = Start();
        first.Show();
        first.Click(first.Panel.DeclineButton);
        var deviceId = first.Consent.DeviceId;
        // Ends the first run before the second opens the same folder.
        first.Engine.Shutdown();

        var second = Start();
        // Checked before any update, so the status can only come from what was kept. The update
        // further down must not ask again either.
        Assert.Equal(ConsentStatus.Obtained, second.Consent.ConsentStatus);
        Assert.False(second.Consent.Agreed);
        Assert.Equal(deviceId, second.Consent.DeviceId);
        // 16 lowercase hexadecimal digits.
        Assert.Matches("^[0-9a-f]{16}$", deviceId);
        Assert.Equal("0000000000", second.Prefs.GetString("IABTCF_PurposeConsents"));
        Assert.Null(second.Update());
        Assert.Equal(ConsentStatus.Obtained, second.Consent.ConsentStatus);
    }

    [Fact]
    public void Outside_the_consent_region_consent_is_not_required_and_no_form_loads()
    {
        var run = Start(ConsentRegion.Other);
        Assert.Null(run.Update());

        Assert.Equal(ConsentStatus.NotRequired, run.Consent.ConsentStatus);
        Assert.False(run.Consent.IsConsentFormAvailable);
        // The default of -1 tells a key that was never written from one that holds 0.
        Assert.Equal(0, run.Prefs.GetInt("IABTCF_gdprApplies", -1));
        // The load still has to call back, with an error in place of a form; otherwise Load itself
        // would fail.
        var (form, error) = run.Load();
        Assert.Null(form);
        Assert.NotNull(error);
    }

    /// <summary>
    /// The first two rows give a geography that contradicts the region and must win over it.
    /// Disabled leaves the region in force.
    /// </summary>
    [Theory]
    [InlineData(DebugGeography.EEA, ConsentRegion.Other, ConsentStatus.Required)]
    [InlineData(DebugGeography.NotEEA, ConsentRegion.Eea, ConsentStatus.NotRequired)]
    [InlineData(DebugGeography.Disabled, ConsentRegion.Other, ConsentStatus.NotRequired)]
    public void A_request_that_lists_this_device_as_a_test_device_places_it_in_the_debug_geography(DebugGeography geography, ConsentRegion region, ConsentStatus status)
    {
        var run = Start(region);
        // The id is put in lower case and after another entry, so the match must ignore case and
        // look through the whole list.
        var listed = new ConsentDebugSettings(geography, ["SIMULATOR", run.Consent.HashedDeviceId.ToLowerInvariant()]);
        run.Update(new ConsentRequestParameters(false, listed));

        Assert.Equal(status, run.Consent.ConsentStatus);
    }

    [Fact]
    public void A_request_that_does_not_list_this_device_keeps_the_region_and_the_log_names_its_hashed_id()
    {
        var run = Start(ConsentRegion.Other);
        // Neither entry is this device, so the EEA geography must have no effect. The log has to
        // name the hashed id, which is the value such a list needs.
        run.Update(new ConsentRequestParameters(false, new ConsentDebugSettings(DebugGeography.EEA, ["SIMULATOR", "3F1D2C4B5A69788796A5B4C3D2E1F001"])));

        Assert.Equal(ConsentStatus.NotRequired, run.Consent.ConsentStatus);
        Assert.True(Logged(run.Consent.HashedDeviceId));
        Assert.Equal(DesktopConsent.HashedId(run.Consent.DeviceId!), run.Consent.HashedDeviceId);
    }

    /// <summary>
    /// Stands for any part of the game that listens for the back key. It counts the frames in which
    /// it sees the key, so it shows whether the form let the key through.
    /// </summary>
    private sealed class BackProbe : Component
    {
        public int Seen { get; private set; }

        protected internal override void Update()
        {
            if (Engine.Input.BackPressed) Seen++;
        }
    }

    [Fact]
    public void The_form_takes_the_back_key_and_stays_until_answered()
    {
        var run = Start();
        // Added before the form is shown, so it is already listening when the form opens.
        var probe = run.Engine.CreateNode("Probe").AddComponent(new BackProbe());
        run.Show();

        run.Host.PressBack();
        run.Host.RunFrames(2);
        Assert.True(run.Consent.FormOpen);
        Assert.Equal(0, probe.Seen);

        // Once the form is answered, the same key must reach the game again, and for one frame
        // only.
        run.Click(run.Panel.AgreeButton);
        run.Host.PressBack();
        run.Host.Frame();
        Assert.Equal(1, probe.Seen);
    }

    [Fact]
    public void A_reset_forgets_the_answer_and_its_strings_and_the_next_update_requires_consent_again()
    {
        var run = Start();
        run.Show();
        run.Click(run.Panel.AgreeButton);

        run.Consent.Reset();
        Assert.Equal(ConsentStatus.Unknown, run.Consent.ConsentStatus);
        // HasKey serves as the test for each key: not one of them may be left in the preferences.
        Assert.DoesNotContain(TcfConsent.Keys, run.Prefs.HasKey);
        // The file is read right after the reset, without running a frame, so the reset has to
        // write it at once.
        Assert.Contains("\"Unknown\"", File.ReadAllText(Path.Combine(_dir, DesktopConsentState.FileName)));
        run.Update();
        Assert.Equal(ConsentStatus.Required, run.Consent.ConsentStatus);
    }

    [Theory]
    [InlineData("torn")]
    [InlineData("invalid UTF-8")]
    [InlineData("a lone surrogate")]
    [InlineData("a device id of a megabyte")]
    [InlineData("a megabyte of spaces")]
    public void A_state_file_that_does_not_parse_is_moved_aside_and_the_run_starts_as_a_fresh_install(string damage)
    {
        var path = Path.Combine(_dir, DesktopConsentState.FileName);
        // Three of the contents cannot be read as text or JSON: one stops before a value, one
        // holds the byte 0xFF, which never occurs in UTF-8, and one escapes half a surrogate pair.
        // The last two are well-formed but padded with 1 << 20 = 1048576 characters, in the id or
        // as spaces, and must be turned away as well.
        byte[] bytes = damage switch
        {
            "torn" => "{\"status\": \"Obtained\", \"deviceId\": "u8.ToArray(),
            "invalid UTF-8" => [.. "{\"status\": \"Obtained\", \"deviceId\": \"ab"u8, 0xFF, .. "\"}"u8],
            "a lone surrogate" => "{\"status\": \"Obtained\", \"deviceId\": \"a\\uD800b\"}"u8.ToArray(),
            "a device id of a megabyte" => System.Text.Encoding.UTF8.GetBytes("{\"status\": \"Obtained\", \"deviceId\": \"" + new string('a', 1 << 20) + "\"}"),
            _ => System.Text.Encoding.UTF8.GetBytes("{\"status\": \"Obtained\", \"deviceId\": \"ab\"" + new string(' ', 1 << 20) + "}"),
        };
        File.WriteAllBytes(path, bytes);
        var run = Start();

        Assert.Equal(ConsentStatus.Unknown, run.Consent.ConsentStatus);
        // Compared byte for byte: the damaged file is moved as it is, not rewritten.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_dir, DesktopConsentState.FileName + ".corrupt-*"))));
        Assert.True(Logged("moved it to"));
        // A newly made id has 16 characters, so nothing of the damaged file's id was taken over.
        Assert.Equal(16, run.Consent.DeviceId!.Length);
    }

    [UnixTheory]
    [InlineData("named pipe")]
    [InlineData("link to /dev/zero")]
    public void A_pipe_or_a_device_as_the_state_file_is_set_aside_without_hanging(string planted)
    {
        var path = Path.Combine(_dir, DesktopConsentState.FileName);
        // Opening a pipe that nobody writes to blocks, and reading /dev/zero never reaches an end.
        // A plain read of either would hang the start.
        if (planted == "named pipe") UnusualFiles.NamedPipe(path);
        else UnusualFiles.EndlessLink(path);

        var run = UnusualFiles.Ends(() => Start(), "the start");

        Assert.Equal(ConsentStatus.Unknown, run.Consent.ConsentStatus);
        // Matches entries of any kind, since what was moved aside is not a regular file.
        Assert.Single(Directory.GetFileSystemEntries(_dir, DesktopConsentState.FileName + ".corrupt-*"));
        // The start has already put a proper file in its place.
        Assert.Equal(FileKind.Regular, DataFile.KindOf(path));
    }

    [UnixFact]
    public void A_link_planted_as_the_temporary_file_takes_no_write_and_the_state_is_the_users_alone()
    {
        var outside = Path.Combine(_dir, "outside.txt");
        File.WriteAllText(outside, "not consent");
        // If the state were written through this link, the text would land in the file outside and
        // replace its content.
        File.CreateSymbolicLink(Path.Combine(_dir, DesktopConsentState.FileName + ".tmp"), outside);

        var run = Start();
        run.Show();
        run.Click(run.Panel.AgreeButton);

        Assert.Equal("not consent", File.ReadAllText(outside));
        var path = Path.Combine(_dir, DesktopConsentState.FileName);
        Assert.Contains("\"agreed\": true", File.ReadAllText(path), StringComparison.Ordinal);
        // Read and write access belongs to the user only, also when the temporary name was taken
        // beforehand.
        Assert.Equal(DataFile.Private, UnusualFiles.ModeOf(path));
    }

    [Fact]
    public void The_self_playing_mode_agrees_as_soon_as_the_form_shows()
    {
        // Set through configure, so it holds before the form can be shown.
        var run = Start(configure: c => c.AutoAgree = true);
        var dismissed = run.Show();
        run.Host.RunFrames(2);

        Assert.Equal([null], dismissed);
        Assert.True(run.Consent.Agreed);
        // The form is really opened and then answered; the mode does not skip it.
        Assert.Equal(1, run.Consent.FormsShown);
    }

    [Fact]
    public void Offline_the_update_fails_and_no_form_is_available()
    {
        // The region still asks for consent here, so it is the missing connection alone that makes
        // the update fail.
        var run = Start(offline: true);
        var error = run.Update();

        Assert.NotNull(error);
        Assert.False(run.Consent.IsConsentFormAvailable);
    }

    [Fact]
    public void A_second_show_while_the_form_is_up_joins_it_and_both_callers_hear_the_one_answer()
    {
        var run = Start();
        var first = run.Show();
        // Loading works while the first form is still up and gives a form to show a second time.
        var (form, _) = run.Load();
        var second = new List<ConsentFormError?>();
        form!.Show(second.Add);

        run.Click(run.Panel.AgreeButton);

        // The second show opens no form of its own, so one click has to answer both callers, each
        // of them once.
        Assert.Equal(1, run.Consent.FormsShown);
        Assert.Equal([null], first);
        Assert.Equal([null], second);
    }
}
