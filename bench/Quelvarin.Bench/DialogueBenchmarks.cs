using BenchmarkDotNet.Attributes;
using Quelvarin.Content.Dialogue;
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Net;
using Quelvarin.Game.Npc;
using Quelvarin.Game.Npc.Dialogue;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Shell;
namespace Quelvarin.Bench;

/// <summary>
/// The conversations: every TOVL script of the game read in full (as a greeting loads one, with the
/// character's name filled in), and one frame of the conversation window while a line types out (the
/// text box writing a character or two and the window laid out again).
/// </summary>
[MemoryDiagnoser]
public class DialogueBenchmarks
{
    private const string Line = "Orrin works the forge across the square, and Sella mends clothes by the <color=yellow>west road</color>; Captain Hale keeps the guardhouse.";

    private readonly List<(string Name, string Text)> scripts = new();
    private HeadlessHost host = null!;
    private NPC_ChatboxController box = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { Log = new LogSink(), RandomSeed = 1 }.WithGame());
        MUDPlayerStats.character_name = "aldric";
        foreach (var id in host.Resources.IdsUnder("dialogue"))
        {
            if (host.Resources.PathOf(id)!.EndsWith(".tovl", StringComparison.Ordinal))
            {
                scripts.Add((id, host.Resources.LoadText(id)!));
            }
        }

        var canvas = UiShell.MainCanvas();
        NpcServices.Create(new GameObject("Controllers").Transform, canvas.Transform);
        var npc = new GameObject("Mara");
        npc.SetActive(false);
        var mara = npc.AddComponent<NPC_base_NPC>();
        mara.Name = "Mara";
        mara.dialogue = "dialogue/mara";
        npc.SetActive(true);
        var chat = EngineObject.FindObjectOfType<NPC_Chat_Controller>(true)!;
        chat.SetWaitingForDialogue();
        mara.LoadDialogueScript();
        ServerCommandHandlers.Current.Dialogue.Current!.OnDialogue(["mara", "start"]);
        box = chat.chatbox!;
        host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Every script of content/dialogue, loaded in full.</summary>
    [Benchmark]
    public int ParseEveryScript()
    {
        var lines = 0;
        foreach (var (name, text) in scripts)
        {
            var script = TovlParser.Load(text, name, NPC_Animations.Emote.Idle, NPC_TOVL_Parser.TOVL_Replace_Variables);
            lines += script.Intros.Count + script.Extros.Count + script.Options.Count;
        }

        return lines;
    }

    /// <summary>One frame of the window while a long line with markup types out (a new line begins when one is written).</summary>
    [Benchmark]
    public void FrameWhileTyping()
    {
        if (!box.StillWritingText())
        {
            box.DisplayText(Line, false);
            box.framesUntilNextChar = 0;
        }

        box.framesUntilNextChar = Math.Min(box.framesUntilNextChar, 0);
        host.RunFrames(1);
    }
}
