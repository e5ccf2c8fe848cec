using Quelvarin.Content.Npcs;
using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Game.Npc.Appearance;
using Quelvarin.Game.Player;
using Quelvarin.Game.Puppets;
using Quelvarin.Game.Ui.Hud;
namespace Quelvarin.Game.Npc;

/// <summary>
/// Makes the NPCs a map places: each stands at its map marker, dressed and named from the NPC file
/// (content/npcs/npcs.txt), with a body the interaction search finds, its name over its head and the
/// marker its decals sit on.
/// </summary>
public static class NPC_Spawner
{
    /// <summary>Height of the name over the puppet's overhead anchor, in the puppet's own units.</summary>
    public const float NameHeight = 0.2f;

    [ThreadStatic] private static IReadOnlyDictionary<string, NpcDefinition>? definitions;

    [HostReset]
    private static void Reset() => definitions = null;

    /// <summary>The NPCs of the content's NPC file (read once per host); none, with the errors logged, when it does not read.</summary>
    public static IReadOnlyDictionary<string, NpcDefinition> Definitions
    {
        get
        {
            if (definitions == null)
            {
                var text = Resources.LoadText(NpcDefinitionFile.ResourceId);
                var result = text == null ? null : NpcDefinitionFile.Parse(text);
                if (result == null || !result.Succeeded)
                {
                    Log.Error(result == null ? NpcDefinitionFile.Source + " is missing." : string.Join('\n', result.Errors));
                }

                definitions = result?.Npcs ?? new Dictionary<string, NpcDefinition>();
            }

            return definitions;
        }
    }

    /// <summary>Makes the NPC of an id under its marker (which stands on the ground, facing the NPC's way), running a script ("dialogue/" + the dialogue id).</summary>
    public static NPC_base_NPC Spawn(Transform marker, string npcId, string dialogueId, string? markerKind = null)
    {
        ArgumentNullException.ThrowIfNull(marker);
        var definition = Definitions.GetValueOrDefault(npcId);
        if (definition == null)
        {
            Log.Error("The NPC " + npcId + " is not in " + NpcDefinitionFile.Source + "; it stands there undressed.");
        }

        var root = new GameObject("NPC " + npcId, marker) { Layer = LocalPlayer_Layers.Npcs };
        root.SetActive(false);
        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = 0.45f;
        body.Height = 1.9f;
        body.Center = new Vector3(0f, 0.95f, 0f);

        var puppet = PuppetFactory.Create<NPC_PuppetManager>(root.Transform, Vector3.Zero, "Puppet", PuppetAnimatorGraph.Npc);
        if (definition != null && definition.Look.Count > 0)
        {
            puppet.ParseAppearanceList(definition.Look);
        }

        var decal = new GameObject("Decal Position", root.Transform);
        decal.AddComponent<Decal_InteractionDecalPosition>();
        decal.Transform.LocalScale = new Vector3(1.1f, 1f, 1.1f);

        var overhead = new GameObject("Name", puppet.overheadUIContainer ?? root.Transform);
        overhead.Transform.LocalPosition = new Vector3(0f, NameHeight, 0f);
        overhead.AddComponent<DistanceText>();

        var npc = root.AddComponent<NPC_base_NPC>();
        npc.Name = definition?.Name ?? npcId;
        npc.BodyType = (body_types)(definition?.BodyType ?? 0);
        npc.DefaultAnimation = definition?.DefaultEmote ?? Content.Dialogue.NPC_Animations.Emote.Idle;
        npc.VoiceId = "SFX/Voices/" + (definition?.Voice ?? "mid");
        npc.QuestId = definition?.QuestId ?? string.Empty;
        npc.OtherQuestIds = definition?.OtherQuestIds.ToArray() ?? [];
        npc.dialogue = string.IsNullOrEmpty(dialogueId) ? string.Empty : "dialogue/" + dialogueId;
        npc.HeadTransform = puppet.overheadUIContainer;
        npc.OverheadObject = overhead;
        npc.originalMarker = markerKind switch
        {
            "Quest" => NPC_base_NPC.QuestMarker,
            "Hunt" => NPC_base_NPC.HuntMarker,
            _ => NPC_base_NPC.NpcMarker,
        };
        World.MinimapElement.Add(root, Enum.TryParse<World.MinimapElement.MarkerType>(markerKind, out var kind) ? kind : (World.MinimapElement.MarkerType)npc.originalMarker);
        root.SetActive(true);
        npc.ShowOverheadText();
        return npc;
    }
}
