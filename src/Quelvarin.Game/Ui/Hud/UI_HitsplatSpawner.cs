/*
 * Turns combat events into floating text. A public Spawn method picks a template and a point, then
 * passes through Text, Value or Following, which build the string and hand it to the floating
 * numbers component. Text leaves the number at its world point, while Value and Following tie it
 * to the local player. Awake has to run first, because it claims the per-thread instance, finds or
 * adds that component and registers the nested command handler; OnDestroy undoes the claim and the
 * registration. Gold and experience gains arrive through that handler, and UI_HudCommands reaches
 * the level-up banner through Instance.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Net;
using Quelvarin.Game.Player;
using Quelvarin.Game.Session;
using static Quelvarin.Game.Net.CommandFieldParsing;

namespace Quelvarin.Game.Ui.Hud;

/// <summary>
/// The scene's floating combat numbers and labels, one operation per kind: damage dealt and taken,
/// critical, fire and lifesteal hits, heals, evasions, blocks, reflections, status effects that took
/// hold or were resisted, poison ticks, misses, gold and experience gained and the level-up banner.
/// Each operation only picks the kind's look, the position and what it shows; the numbers float on
/// <see cref="UI_FloatingNumbers"/>. The first spawner of a scene stays; a later one removes itself.
/// </summary>
public sealed class UI_HitsplatSpawner : Behaviour
{
    /// <summary>
    /// Shared by the banner template and the code that fills it in; a template text without this
    /// token would show the same banner for every level.
    /// </summary>
    public const string LevelPlaceholder = "{level}";

    /// <summary>
    /// One slot per thread, so a spawner set on one thread is not seen from another. It can still
    /// point at a destroyed object, which is why outside code reads it through Instance.
    /// </summary>
    [ThreadStatic] private static UI_HitsplatSpawner? instance;

    /// <summary>
    /// A cached reference that Following looks up again once it is no longer alive.
    /// </summary>
    public LocalPlayerController? localPlayer;

    public UI_HitsplatTemplate localPlayerAttackHitsplatPrefab = Look("attack", new Color(1f, 1f, 1f), 22f);
    public UI_HitsplatTemplate otherPlayerAttackHitsplatPrefab = Look("other attack", new Color(0.85f, 0.85f, 0.85f), 18f);
    public UI_HitsplatTemplate mobAttackHitsplatPrefab = Look("mob attack", new Color(1f, 0.27f, 0.22f), 22f);
    public Vector3 mobAttackHitsplatPositionOffset = new(0f, 1f, 0f);
    /// <summary>
    /// An amount of 250 reads "+250 gold": the left text, the number, then the suffix.
    /// </summary>
    public UI_HitsplatTemplate localPlayerGoldDropHitsplatPrefab = Look("gold", new Color(1f, 0.84f, 0.2f), 20f, "+", " gold", lifetime: 1.6f);
    public Vector3 goldDropHitsplatPositionOffset = new(0f, 2f, 0f);
    public UI_HitsplatTemplate localPlayerLevelUpHitsplatPrefab = Look("level up", new Color(1f, 0.93f, 0.45f), 30f, "Level " + LevelPlaceholder + "!", lifetime: 2.5f, rise: 70f);
    public Vector3 levelUpHitsplatPositionOffset = new(0f, 1f, 0f);
    public UI_HitsplatTemplate localPlayerExpDropHitsplatPrefab = Look("experience", new Color(0.55f, 0.8f, 1f), 20f, "+", " XP", lifetime: 1.6f);
    /// <summary>
    /// Sits 0.4 above the gold offset, so gold and experience gained at the same moment start at
    /// different heights.
    /// </summary>
    public Vector3 expDropHitsplatPositionOffset = new(0f, 2.4f, 0f);
    public UI_HitsplatTemplate localPlayerCritPrefab = Look("critical", new Color(1f, 0.6f, 0.1f), 30f, pop: 0.7f);
    public UI_HitsplatTemplate localPlayerLifestealPrefab = Look("lifesteal", new Color(0.85f, 0.25f, 0.55f), 24f);
    public UI_HitsplatTemplate localPlayerFireAttackPrefab = Look("fire", new Color(1f, 0.42f, 0.1f), 26f, pop: 0.5f);
    public UI_HitsplatTemplate localPlayerHealHitsplatPrefab = Look("heal", new Color(0.35f, 1f, 0.4f), 22f, "+");
    public Vector3 healHitsplatPositionOffset = new(0f, 1f, 0f);
    /// <summary>
    /// Serves both the evasion and the player-miss methods: the first follows the local player, the
    /// second stays where it was spawned.
    /// </summary>
    public UI_HitsplatTemplate localPlayerEvasionHitsplatPrefab = Look("evasion", new Color(0.8f, 0.9f, 1f), 20f, "Miss");
    public UI_HitsplatTemplate localPlayerReflectHitsplatPrefab = Look("reflect", new Color(0.7f, 0.55f, 1f), 24f);
    public UI_HitsplatTemplate localPlayerBlockHitsplatPrefab = Look("block", new Color(0.75f, 0.8f, 0.9f), 20f, "Block");
    public UI_HitsplatTemplate localPlayerResistStatusEffectHitsplatPrefab = Look("resist", new Color(0.9f, 0.9f, 0.6f), 20f, "Resisted");
    public UI_HitsplatTemplate gotSlowedHitsplatPrefab = Look("slowed", new Color(0.5f, 0.75f, 1f), 20f, "Slowed!");
    public UI_HitsplatTemplate gotStunnedHitsplatPrefab = Look("stunned", new Color(1f, 0.9f, 0.3f), 20f, "Stunned!");
    public UI_HitsplatTemplate gotBlindedHitsplatPrefab = Look("blinded", new Color(0.7f, 0.7f, 0.7f), 20f, "Blinded!");
    public UI_HitsplatTemplate gotPoisonedHitsplatPrefab = Look("poisoned", new Color(0.45f, 0.9f, 0.3f), 20f, "Poisoned!");
    public UI_HitsplatTemplate poisonTickHitsplat = Look("poison tick", new Color(0.45f, 0.9f, 0.3f), 18f);
    public UI_HitsplatTemplate mobCritHitsplat = Look("mob critical", new Color(1f, 0.1f, 0.1f), 28f, pop: 0.6f);
    /// <summary>
    /// Chosen for a gain of exactly 0, which reads "+0 XP" in a duller, smaller look.
    /// </summary>
    public UI_HitsplatTemplate localPlayerNoExpDropHitsplatPrefab = Look("no experience", new Color(0.6f, 0.65f, 0.75f), 18f, "+", " XP", lifetime: 1.6f);

    /// <summary>Where the numbers float (on the same object, made when missing).</summary>
    public UI_FloatingNumbers? numbers;

    private static readonly Vector3 LabelOffset = new(0f, 1.5f, 0f);

    /// <summary>
    /// Stays null on a spawner that removed itself in Awake, which tells OnDestroy that there is
    /// nothing to unregister.
    /// </summary>
    private HitsplatCommands? commands;

    /// <summary>
    /// Gives null for a destroyed spawner too, so callers can rely on a plain null-conditional
    /// call.
    /// </summary>
    public static UI_HitsplatSpawner? Instance => instance.IsAlive() ? instance : null;

    [HostReset]
    private static void Reset() => instance = null;

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            // Removes this component, not its game object. The return matters as well: going on
            // would take over the slot and register a second handler for the same commands.
            Destroy(this);
            return;
        }

        instance = this;
        // Reuses a component already on the object, so numbers set up in the scene keep their
        // settings.
        numbers = GetComponent<UI_FloatingNumbers>() ?? GameObject.AddComponent<UI_FloatingNumbers>();
        commands = new HitsplatCommands(this);
        ServerCommandHandlers.Current.Hitsplats.Register(commands);
    }

    /// <summary>
    /// The player may not exist yet; a null here is made good by Following at the first number that
    /// needs it.
    /// </summary>
    protected override void Start() => localPlayer = LocalPlayerController.Instance;

    protected override void OnDestroy()
    {
        // A duplicate removed in Awake also ends up here, and must not clear the slot that the
        // first spawner still holds.
        if (instance == this)
        {
            instance = null;
        }

        if (commands != null)
        {
            ServerCommandHandlers.Current.Hitsplats.Unregister(commands);
        }
    }

    public void SpawnMobAttackHitsplat(Vector3 position, int damage) => Text(mobAttackHitsplatPrefab, position + mobAttackHitsplatPositionOffset, damage);

    /// <summary>
    /// Adds no offset, unlike the mob attack, so the caller's position is used exactly as given.
    /// </summary>
    public void SpawnLocalPlayerAttackHitsplat(Vector3 position, int damage) => Text(localPlayerAttackHitsplatPrefab, position, damage);

    public void SpawnOtherPlayerAttackHitsplat(Vector3 position, int damage) => Text(otherPlayerAttackHitsplatPrefab, position, damage);

    public void SpawnLocalPlayerCriticalHitHitsplat(Vector3 position, int damage) => Text(localPlayerCritPrefab, position, damage);

    public void SpawnLocalPlayerFireDamageHitsplat(Vector3 position, int damage) => Text(localPlayerFireAttackPrefab, position, damage);

    public void SpawnLocalPlayerLifestealHitsplat(Vector3 position, int damage) => Text(localPlayerLifestealPrefab, position, damage);

    public void SpawnLocalPlayerReflectHitsplat(Vector3 position, int reflectDamage) => Text(localPlayerReflectHitsplatPrefab, position, reflectDamage);

    public void SpawnLocalPlayerHealHitsplat(Vector3 position, int healAmount) => Text(localPlayerHealHitsplatPrefab, position + healHitsplatPositionOffset, healAmount);

    public void SpawnPoisonTickHitsplat(Vector3 position, int damage) => Text(poisonTickHitsplat, position + mobAttackHitsplatPositionOffset, damage);

    public void SpawnMobCritHitsplat(Vector3 position, int damage) => Text(mobCritHitsplat, position + mobAttackHitsplatPositionOffset, damage);

    /// <summary>
    /// Goes through Value rather than Text, so 1500 shows all its digits instead of the short K
    /// form, and the number moves with the player.
    /// </summary>
    public void SpawnGoldDropHitsplat(Vector3 position, int amount) => Value(localPlayerGoldDropHitsplatPrefab, position + goldDropHitsplatPositionOffset, amount);

    public void SpawnExpDropHitsplat(Vector3 position, int amount) =>
        Value(amount == 0 ? localPlayerNoExpDropHitsplatPrefab : localPlayerExpDropHitsplatPrefab, position + expDropHitsplatPositionOffset, amount);

    /// <summary>The banner with every "{level}" of the template's text replaced; the template keeps its placeholder.</summary>
    public void SpawnLevelUpHitsplat(Vector3 position, int level)
    {
        // The template is shared by all banners, so its text is swapped only for the duration of
        // the call. For level 12, "Level {level}!" becomes "Level 12!" and is then put back;
        // without the last line the next Replace would find no token and the banner would say 12
        // again.
        var template = localPlayerLevelUpHitsplatPrefab;
        var kept = template.LeftText;
        template.LeftText = kept.Replace(LevelPlaceholder, level.ToString(MUDUtils.Culture), StringComparison.Ordinal);
        Following(template, position + levelUpHitsplatPositionOffset, template.LeftText);
        template.LeftText = kept;
    }

    public void SpawnLocalPlayerEvasionHitsplat(Vector3 position) => Following(localPlayerEvasionHitsplatPrefab, position + LabelOffset, localPlayerEvasionHitsplatPrefab.LeftText);

    public void SpawnLocalPlayerBlockHitsplat(Vector3 position) => Following(localPlayerBlockHitsplatPrefab, position + LabelOffset, localPlayerBlockHitsplatPrefab.LeftText);

    public void SpawnGotSlowedHitsplat(Vector3 position) => Following(gotSlowedHitsplatPrefab, position + LabelOffset, gotSlowedHitsplatPrefab.LeftText);

    public void SpawnGotStunnedHitsplat(Vector3 position) => Following(gotStunnedHitsplatPrefab, position + LabelOffset, gotStunnedHitsplatPrefab.LeftText);

    public void SpawnGotBlindedHitsplat(Vector3 position) => Following(gotBlindedHitsplatPrefab, position + LabelOffset, gotBlindedHitsplatPrefab.LeftText);

    public void SpawnGotPoisonedHitsplat(Vector3 position) => Following(gotPoisonedHitsplatPrefab, position + LabelOffset, gotPoisonedHitsplatPrefab.LeftText);

    /// <summary>
    /// Uses Spawn, not Following, because the miss belongs to the point given and should not move
    /// with the local player.
    /// </summary>
    public void SpawnPlayerMissHitsplat(Vector3 position) => Spawn(localPlayerEvasionHitsplatPrefab, position + LabelOffset, localPlayerEvasionHitsplatPrefab.LeftText);

    public void SpawnResistStatusEffectHitsplat(Vector3 position) => Spawn(localPlayerResistStatusEffectHitsplatPrefab, position + LabelOffset, localPlayerResistStatusEffectHitsplatPrefab.LeftText);

    /// <summary>The left text is the amount in the short K/M/B form.</summary>
    private void Text(UI_HitsplatTemplate template, Vector3 at, int value) =>
        Spawn(template, at, template.LeftText + Utils_TextUtils.NumberKMBFormat(value) + template.Suffix);

    /// <summary>A displayed amount that follows the local player.</summary>
    private void Value(UI_HitsplatTemplate template, Vector3 at, int value) =>
        Following(template, at, template.LeftText + value.ToString("N0", MUDUtils.Culture) + template.Suffix);

    /// <summary>Rises over the local player, following it (at the point given when there is no local player).</summary>
    private void Following(UI_HitsplatTemplate template, Vector3 at, string text)
    {
        if (!localPlayer.IsAlive())
        {
            localPlayer = LocalPlayerController.Instance;
        }

        // Without a player to follow the text still appears, fixed at the world point. With
        // numbers missing, Spawn does nothing.
        if (localPlayer == null || numbers == null)
        {
            Spawn(template, at, text);
            return;
        }

        var follow = localPlayer.Transform;
        // With a follow target the position is passed relative to it: a point at (10, 2, 5) over a
        // player at (10, 0, 5) becomes (0, 2, 0). The subtraction uses the player's position now,
        // so a caller's slightly older position shifts the offset.
        numbers.Spawn(template, at - follow.Position, follow, text);
    }

    /// <summary>
    /// A null follow target means that the point is a world position. Calls made before Awake has
    /// set numbers are dropped silently.
    /// </summary>
    private void Spawn(UI_HitsplatTemplate template, Vector3 at, string text) => numbers?.Spawn(template, at, null, text);

    /// <summary>
    /// The defaults are the plain damage look; kinds that should last longer, rise further or pop
    /// harder override them by name. Word-only kinds put the whole label in the left text, since
    /// their methods do not append the suffix.
    /// </summary>
    private static UI_HitsplatTemplate Look(string name, Color colour, float size, string left = "", string suffix = "", float lifetime = 1.1f, float rise = 48f, float pop = 0.35f) =>
        new() { Name = name, Colour = colour, FontSize = size, LeftText = left, Suffix = suffix, Lifetime = lifetime, Rise = rise, Pop = pop };

    /// <summary>The server's gold and experience gains: what it sent is what is shown, nothing else.</summary>
    private sealed class HitsplatCommands(UI_HitsplatSpawner spawner) : IHitsplatCommands
    {
        public void OnGoldHitsplat(List<string> fields)
        {
            var amount = Int(fields, 0);
            // The player's position passes through unchanged to Following, which subtracts it
            // again, leaving just the gold offset above the player.
            spawner.SpawnGoldDropHitsplat(PlayerPosition(), amount);
        }

        public void OnExpHitsplat(List<string> fields)
        {
            // A 0 from the server is still shown, in the no-experience look.
            var amount = Int(fields, 0);
            spawner.SpawnExpDropHitsplat(PlayerPosition(), amount);
        }

        /// <summary>
        /// Reads the current player on each command instead of the spawner's cached one. With no
        /// player the number appears near the world origin, raised by its kind's offset.
        /// </summary>
        private Vector3 PlayerPosition() => LocalPlayerController.Instance?.Transform.Position ?? Vector3.Zero;
    }
}
