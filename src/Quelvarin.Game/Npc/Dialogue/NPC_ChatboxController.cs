using System.Text;
using Quelvarin.Engine;
using Quelvarin.Engine.Audio;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui.Settings;
namespace Quelvarin.Game.Npc.Dialogue;

/// <summary>
/// The conversation window's text box: it types a line out a few characters a frame (60 a second of
/// the target frame rate, fractions carried), pauses after stops and commas, and plays the NPC's voice
/// every few letters at a random pitch; silent lines are grey with a softer sound. The rest of the
/// line is already there in transparent colour, so the wrapping does not move while it types.
/// <para>
/// Markup in a line (colour, size, bold, italic) is never cut: a tag takes no time and is written
/// whole with the character after it, the tags open at the cursor are closed there and those that
/// shape the text (size, bold, italic) reopened in the transparent rest.
/// </para>
/// </summary>
public class NPC_ChatboxController : Behaviour
{
    public const int FRAMES_BETWEEN_CHARS = 0;
    public const int BASE_CHARS_PER_FRAME = 2;
    public const int MID_CHAR_DURATION = 5;
    public const int LONG_CHAR_DURATION = 10;
    public const int VOICECLIP_CHAR_INTERVALS = 6;
    public const int AUDIOSOURCE_POOL_SIZE = 3;
    public const string MUTE_COLOR = "grey";

    public string TextToDisplay = " ";
    public Label? ChatboxTextComponent;
    public AudioClip? SilentVoiceClip;
    public Color TEXT_COLOR = new(0.12f, 0.1f, 0.08f, 1f);
    public Label? NameTextArea;
    public PlayerSettings? settings;
    public AudioClip? VoiceClip;
    public int CHARS_PER_FRAME = BASE_CHARS_PER_FRAME;
    public int current_character_index;
    public int framesUntilNextChar;
    public int next_voiceclip_counter;
    public float remaining_floating_chars;
    public AudioSource[] VoiceSourcePool = [];
    public int usedAudioSource;
    public bool is_text_silent;

    /// <summary>Draws in [min, max] for the voice's pitch and volume; the host's random source unless a test gives another.</summary>
    public Func<float, float, float> Draw = GlobalRandom.Range;

    // The line as visible characters (their indices in the text) and its tags.
    private readonly List<int> visible = new(128);
    private readonly StringBuilder written = new(256);
    private readonly List<(int Start, int End, RichText.TagKind Kind, bool Closing)> tags = new(8);
    private readonly List<int> open = new(8);
    private int shownCount = -1;

    /// <summary>How many characters the line shows, its blank at the end included.</summary>
    public int VisibleLength => visible.Count;

    protected override void Awake()
    {
        settings = PlayerSettings.GetInstance();
        VoiceSourcePool = new AudioSource[AUDIOSOURCE_POOL_SIZE];
        for (var i = 0; i < VoiceSourcePool.Length; i++)
        {
            var source = GameObject.AddComponent<AudioSource>();
            source.Loop = false;
            source.PlayOnAwake = false;
            VoiceSourcePool[i] = source;
        }

        ResetChatbox();
    }

    /// <summary>Target frame rate over 30 (an unset target counts as 30).</summary>
    public static float FpsFactor() => (Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 30) / 30f;

    /// <summary>Starts a new line: the box is reset and the text kept with one blank after it.</summary>
    public void DisplayText(string text, bool silent)
    {
        ResetChatbox();
        TextToDisplay = (text ?? string.Empty) + " ";
        is_text_silent = silent;
        Scan();
        WriteTextboxText();
    }

    public void SetVoiceClip(AudioClip? clip) => VoiceClip = clip ?? SilentVoiceClip;

    public void SetName(string name)
    {
        if (NameTextArea != null)
        {
            NameTextArea.Text = name ?? string.Empty;
        }
    }

    /// <summary>Still writing: the cursor plus one is short of the length less one (the length counts the appended blank).</summary>
    public bool StillWritingText() => current_character_index + 1 < visible.Count - 1;

    /// <summary>While still writing, the whole line at once (true); otherwise nothing changes (false).</summary>
    public bool ShowTextDeOne()
    {
        if (!StillWritingText())
        {
            return false;
        }

        current_character_index = visible.Count;
        WriteTextboxText();
        return true;
    }

    public void ResetChatbox()
    {
        current_character_index = 0;
        framesUntilNextChar = MID_CHAR_DURATION;
        next_voiceclip_counter = 0;
        CHARS_PER_FRAME = (int)MathF.Floor(BASE_CHARS_PER_FRAME / FpsFactor());
        TextToDisplay = " ";
        Scan();
        shownCount = -1;
        if (ChatboxTextComponent != null)
        {
            ChatboxTextComponent.Text = string.Empty;
        }
    }

    protected override void Update()
    {
        if (framesUntilNextChar > 0)
        {
            framesUntilNextChar--;
            return;
        }

        var expected = BASE_CHARS_PER_FRAME / FpsFactor();
        CHARS_PER_FRAME = (int)MathF.Floor(expected);
        remaining_floating_chars += expected - CHARS_PER_FRAME;
        while (remaining_floating_chars >= 1f)
        {
            remaining_floating_chars -= 1f;
            CHARS_PER_FRAME++;
        }

        var factor = FpsFactor();
        for (var n = 0; n < CHARS_PER_FRAME && current_character_index < visible.Count; n++)
        {
            var c = TextToDisplay[visible[current_character_index]];
            if (!IsUnvoiced(c))
            {
                if (next_voiceclip_counter <= 0)
                {
                    Voice();
                    next_voiceclip_counter = VOICECLIP_CHAR_INTERVALS;
                }
                else
                {
                    next_voiceclip_counter--;
                }
            }

            framesUntilNextChar = (int)MathF.Floor(FRAMES_BETWEEN_CHARS * factor);
            var stop = false;
            if (c is '.' or '!' or '?')
            {
                var next = current_character_index + 1 < visible.Count ? TextToDisplay[visible[current_character_index + 1]] : ' ';
                if (next is ' ' or '\n')
                {
                    framesUntilNextChar = (int)MathF.Floor(LONG_CHAR_DURATION * factor);
                    next_voiceclip_counter = 0;
                }

                stop = true;
            }
            else if (c is ',' or ';' or ':' or '-')
            {
                framesUntilNextChar = (int)MathF.Floor(MID_CHAR_DURATION * factor);
                next_voiceclip_counter = 0;
                stop = true;
            }

            current_character_index++;
            if (stop)
            {
                break;
            }
        }

        WriteTextboxText();
    }

    private static bool IsUnvoiced(char c) => c is ' ' or '\n' or ',' or ';' or '.' or ':' or '!' or '?' or '\'';

    private void Voice()
    {
        var clip = is_text_silent ? SilentVoiceClip : VoiceClip ?? SilentVoiceClip;
        var sfx = settings.IsAlive() ? settings!.getSFXVolume() : 1f;
        var volume = is_text_silent ? Draw(0.3f, 0.5f) : Draw(0.8f, 1f);
        PlaySFX(clip, Draw(0.8f, 1.3f), sfx * volume);
    }

    /// <summary>Plays on the pool's next source (stopped first if it still plays), then moves on to the next.</summary>
    public void PlaySFX(AudioClip? clip, float pitch, float volume)
    {
        if (clip == null || VoiceSourcePool.Length == 0)
        {
            return;
        }

        var source = VoiceSourcePool[usedAudioSource];
        if (source.IsPlaying)
        {
            source.Stop();
        }

        if (source.Clip != clip)
        {
            source.Clip = clip;
        }

        source.Volume = volume;
        source.Pitch = pitch;
        source.Play();
        usedAudioSource = (usedAudioSource + 1) % VoiceSourcePool.Length;
    }

    /// <summary>The written part in the line's colour and the rest in transparent colour; nothing is redone while the cursor stays.</summary>
    public void WriteTextboxText()
    {
        var count = Math.Min(current_character_index, visible.Count);
        if (count == shownCount || ChatboxTextComponent == null)
        {
            return;
        }

        shownCount = count;
        ChatboxTextComponent.Text = Compose(count);
    }

    /// <summary>The rich text of the line with its first <paramref name="count"/> characters written.</summary>
    public string Compose(int count)
    {
        var text = TextToDisplay;
        var cut = count >= visible.Count ? text.Length : count == 0 ? 0 : visible[count - 1] + 1;

        // Tags right after the last written character go with it (a closing tag is written with its text).
        while (cut < text.Length && TagAt(cut) is { } tag)
        {
            cut = tags[tag].End + 1;
        }

        written.Clear().Append("<color=").Append(is_text_silent ? MUTE_COLOR : ColourText(TEXT_COLOR)).Append('>');
        written.Append(text, 0, cut);
        open.Clear();
        foreach (var (start, _, kind, closing) in tags)
        {
            if (start >= cut)
            {
                break;
            }

            if (!closing)
            {
                open.Add(tags.FindIndex(t => t.Start == start));
                continue;
            }

            var last = open.FindLastIndex(i => tags[i].Kind == kind);
            if (last >= 0)
            {
                open.RemoveAt(last);
            }
        }

        for (var i = open.Count - 1; i >= 0; i--)
        {
            written.Append(Closing(tags[open[i]].Kind));
        }

        written.Append("</color><color=#00000000>");
        foreach (var i in open)
        {
            if (tags[i].Kind != RichText.TagKind.Color)
            {
                written.Append(text, tags[i].Start, tags[i].End - tags[i].Start + 1);
            }
        }

        var at = cut;
        foreach (var t in tags)
        {
            if (t.Start < cut)
            {
                continue;
            }

            written.Append(text, at, t.Start - at);
            if (t.Kind != RichText.TagKind.Color)
            {
                written.Append(text, t.Start, t.End - t.Start + 1);
            }

            at = t.End + 1;
        }

        written.Append(text, at, text.Length - at).Append("</color>");
        return written.ToString();
    }

    private static string Closing(RichText.TagKind kind) => kind switch
    {
        RichText.TagKind.Color => "</color>",
        RichText.TagKind.Size => "</size>",
        RichText.TagKind.Bold => "</b>",
        _ => "</i>",
    };

    private int? TagAt(int index)
    {
        for (var i = 0; i < tags.Count; i++)
        {
            if (tags[i].Start == index)
            {
                return i;
            }
        }

        return null;
    }

    /// <summary>Finds the line's tags and its visible characters.</summary>
    private void Scan()
    {
        visible.Clear();
        tags.Clear();
        var text = TextToDisplay;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '<' && RichText.TryReadTag(text, i, out var end, out var kind, out var closing, out _, out _))
            {
                tags.Add((i, end, kind, closing));
                i = end;
                continue;
            }

            visible.Add(i);
        }
    }

    private static string ColourText(Color c) =>
        "#" + Byte(c.R) + Byte(c.G) + Byte(c.B) + Byte(c.A);

    private static string Byte(float v) => ((int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f)).ToString("X2", System.Globalization.CultureInfo.InvariantCulture);
}
