using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Net;
using Quelvarin.Game.Npc;
using Quelvarin.Game.Npc.Dialogue;
using Quelvarin.Game.Npc.Variables;
using Quelvarin.Game.Ui.Shell;

namespace Quelvarin.Game.Tests.Npc;

/// <summary>
/// A headless host with the NPC services on a canvas (the parser, the server variables and the
/// conversation window), scripts from a table, and every command the conversation sends recorded.
/// </summary>
internal sealed class ConversationFixture : IDisposable
{
    private readonly Dictionary<string, string> scripts;

    private ConversationFixture(Dictionary<string, string> scripts)
    {
        this.scripts = scripts;
        Host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var canvas = UiShell.MainCanvas();
        var controllers = new GameObject("Controllers");
        NpcServices.Create(controllers.Transform, canvas.Transform);
        Parser = NPC_TOVL_Parser.Find()!;
        Parser.LoadScriptText = id => this.scripts.GetValueOrDefault(id);
        Chat = EngineObject.FindObjectOfType<NPC_Chat_Controller>(true)!;
        Chat.SendToServer = Sent.Add;
        Variables = Y4_Server_Variables_Controller.GetInstance()!;
        Variables.SendToServer = Sent.Add;
        Host.RunFrames(1);
    }

    public HeadlessHost Host { get; }

    public NPC_TOVL_Parser Parser { get; }

    public NPC_Chat_Controller Chat { get; }

    public Y4_Server_Variables_Controller Variables { get; }

    public NPC_ChatboxController Box => Chat.chatbox!;

    public List<string> Sent { get; } = new();

    public NPC_Chat_Controller.DialogueMoment State => Chat.current_dialogue_state;

    /// <summary>The answer buttons shown now (those being removed at the end of the frame left out).</summary>
    public List<NPC_Dialogue_Option> Answers => Chat.optionsContainer!.GetComponentsInChildren<NPC_Dialogue_Option>().Where(o => !o.GameObject.IsDestroyed).ToList();

    public static ConversationFixture Create(params (string Id, string Text)[] scripts) =>
        new(scripts.ToDictionary(s => s.Id, s => s.Text, StringComparer.Ordinal));

    public void SetScript(string id, string text) => scripts[id] = text;

    /// <summary>An NPC running a script, woken in the scene.</summary>
    public NPC_base_NPC Npc(string script, string name = "Mara")
    {
        var go = new GameObject("NPC " + name);
        go.SetActive(false);
        var npc = go.AddComponent<NPC_base_NPC>();
        npc.Name = name;
        npc.dialogue = script;
        go.SetActive(true);
        return npc;
    }

    /// <summary>What the greeting does: the wait, then the script's load; true when it loaded.</summary>
    public bool Greet(NPC_base_NPC npc)
    {
        Chat.SetWaitingForDialogue();
        return npc.LoadDialogueScript();
    }

    /// <summary>The server's "dialogue" command, through the handler the window registered.</summary>
    public void Answer(params string[] fields) => ServerCommandHandlers.Current.Dialogue.Current!.OnDialogue(fields.ToList());

    /// <summary>Greets and gets the server's answer for the start branch.</summary>
    public void Open(NPC_base_NPC npc, params string[] withheld)
    {
        Assert.True(Greet(npc));
        Answer([npc.dialogue_id, "start", .. withheld]);
    }

    public void Tap(Vector2 from = default, Vector2? to = null)
    {
        Chat.AdvanceButtonDown(from);
        Chat.AdvanceButtonPressed(to ?? from);
    }

    /// <summary>Runs frames until the line is typed out (at most two seconds of frames).</summary>
    public void TypeOut() => Assert.True(Host.RunUntil(() => !Box.StillWritingText(), 120), "the line never finished typing");

    /// <summary>Taps through every line of the section (each typed out first).</summary>
    public void TapThrough()
    {
        for (var i = 0; i < 50 && Chat.CurrentDialoguePool.Count > 0; i++)
        {
            TypeOut();
            Tap();
        }

        TypeOut();
    }

    public void Frames(int n) => Host.RunFrames(n);

    public void Dispose() => Host.Dispose();
}
