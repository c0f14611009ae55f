using System.Collections;
using Nightgift.Engine.Audio;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.Sequences;
using Nightgift.Game.Shell;
using Nightgift.Engine.UI;

namespace Nightgift.Game.Dialogue;

/// <summary>
/// The dialogue box: types a range of lines out under their speaker's label with a voice blip per
/// character, and calls back once the last line is dismissed.
/// </summary>
public class Dialogue : Behaviour
{
    public const string excludedChars = ",.?!-/ $%";
    public static Dialogue? instance;
    // The scene that made it is gone with it; nothing should reach that scene through here.
    protected override void OnDestroy() { if (instance == this) instance = null; }

    [Required] public Label? text;
    [Required] public Image? background;
    [Required] public AudioSource? source;
    public float loadSpeed = 0.03f;
    public int state;
    public Sequence? cor;
    /// <summary>The line on screen and its speaker's label ("SON" for the boy); -1 and "" while the box is down.</summary>
    public int lineShown = -1;
    public string speaker = "";

    private const string Hidden = "<color=#00000000>";
    private static readonly Random Voices = new();
    private WaitSeconds? _charWait;
    private WaitUntil? _pressWait;

    /// <summary>What the box adds around its text (the text's own margins).</summary>
    public float boxPadding = 24f;

    protected override void Awake() => instance = this;

    protected override void Start() => FitBox(SettingKeys.ReadLanguage());

    /// <summary>The box takes the height the language's tallest line needs.</summary>
    private void FitBox(Language language)
    {
        var box = background!.rectTransform;
        if (box == null) return;
        var h = LanguageFonts.DialogueTextHeight(language) + boxPadding;
        if (box.sizeDelta.Y == h) return;
        box.sizeDelta = new System.Numerics.Vector2(box.sizeDelta.X, h);
        box.Invalidate();
        text!.rectTransform?.Invalidate();
    }

    protected override void Update()
    {
        if ((Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Return) || Input.GetMouseButtonDown(0)) && Time.timeScale > 0f)
            state = 0;
    }

    /// <summary>Shows lines from..to (inclusive); a range already running is dropped without its callback.</summary>
    public void StartDialogue(int from, int to, Action? callback)
    {
        if (cor != null) cor.Stop();
        cor = StartSequence(LoadDialogue(from, to, callback));
    }

    public IEnumerator LoadDialogue(int from, int to, Action? callback)
    {
        background!.enabled = true;
        text!.text = "";
        for (var i = from; i <= to; i++)
        {
            var (code, line) = Lines.Split(Lines.getLine(i));
            var role = code == null ? "SON" : GetRole(code);
            lineShown = i;
            speaker = role;
            state = 1;
            var language = SettingKeys.ReadLanguage();
            FitBox(language);
            var shown = language == Language.Arabic ? GetRoleArabic(role) : language == Language.Persian ? GetRolePersian(role) : role;
            var clips = VoicePaths.For(role);
            for (var k = 0; k < line.Length; k++)
            {
                text.text = Typed(shown, line, k + 1);
                if (excludedChars.IndexOf(line[k]) < 0)
                {
                    source!.clip = Resources.Load<AudioClip>(clips[Voices.Next(0, 3)], "the voice is silent");
                    source.Play();
                }
                yield return CharWait();
                if (state == 0)
                {
                    text.text = shown + "\n" + line;
                    break;
                }
            }
            state = 2;
            yield return _pressWait ??= new WaitUntil(() => state == 0);
        }
        background.enabled = false;
        text.text = "";
        lineShown = -1;
        speaker = "";
        callback?.Invoke();
    }

    /// <summary>Label, line break, the typed part, then the rest behind a transparent colour so the layout is final from the start.</summary>
    private static string Typed(string shown, string line, int typed) =>
        string.Create(shown.Length + 1 + line.Length + Hidden.Length, (shown, line, typed), static (span, s) =>
        {
            s.shown.AsSpan().CopyTo(span);
            var p = s.shown.Length;
            span[p++] = '\n';
            s.line.AsSpan(0, s.typed).CopyTo(span[p..]);
            p += s.typed;
            Hidden.AsSpan().CopyTo(span[p..]);
            p += Hidden.Length;
            s.line.AsSpan(s.typed).CopyTo(span[p..]);
        });

    private WaitSeconds CharWait()
    {
        if (_charWait == null || _charWait.Duration != loadSpeed) _charWait = new WaitSeconds(loadSpeed);
        return _charWait;
    }

    public static string GetRole(string index) => index switch
    {
        "1" => "MOM",
        "2" => "DAD",
        "3" => "DOLL",
        "4" => "CAT",
        "5" => "KID",
        "6" => "COP",
        "7" => "ASHGRIN",
        _ => "",
    };

    public static string GetRoleArabic(string role) => role switch
    {
        "SON" => "ولد",
        "MOM" => "ماما",
        "DAD" => "بابا",
        "DOLL" => "دميا",
        "CAT" => "قطة",
        "KID" => "صبي",
        "COP" => "الشرطة",
        "ASHGRIN" => "آشغرين",
        _ => "",
    };

    public static string GetRolePersian(string role) => role switch
    {
        "SON" => "پسر",
        "MOM" => "مامان",
        "DAD" => "پدر",
        "DOLL" => "عروسک",
        "CAT" => "گربه",
        "KID" => "بچه",
        "COP" => "پلیس",
        "ASHGRIN" => "اشگرین",
        _ => "",
    };

    /// <summary>The three voice clip paths of each label, built once so typing allocates no paths.</summary>
    private static class VoicePaths
    {
        private static readonly Dictionary<string, string[]> Paths = new();

        public static string[] For(string role)
        {
            if (Paths.TryGetValue(role, out var p)) return p;
            p = new[] { "Sounds/Voice/" + role + "1", "Sounds/Voice/" + role + "2", "Sounds/Voice/" + role + "3" };
            Paths[role] = p;
            return p;
        }
    }
}
