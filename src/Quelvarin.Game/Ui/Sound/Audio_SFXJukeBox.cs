/*
 * Turns named game events into sound ids and hands them to the scene's SFXPlayer, which loads the
 * clips and owns the sources. Each event method ends in one of three private helpers, which choose
 * between a plain play, a solo play and a play with random pitch. Skill, status effect and spawn
 * keys first pass through a cached prefixing step that places them in their own folder. Nothing is
 * queued or reported back, so a request made while no SFXPlayer exists is silently lost.
 */
using Quelvarin.Engine;

namespace Quelvarin.Game.Ui.Sound;

/// <summary>One named operation per game event, so callers say what happened and the jukebox picks the sound.</summary>
public sealed class Audio_SFXJukeBox : Behaviour
{
    /// <summary>
    /// Held per thread: a thread that has claimed no jukebox reads null here, and ResetStatics
    /// clears only the calling thread's value.
    /// </summary>
    [ThreadStatic] private static Audio_SFXJukeBox? instance;

    public static Audio_SFXJukeBox? Instance => instance;

    [HostReset]
    private static void ResetStatics() => instance = null;

    protected override void Awake() => SceneSingleton.Claim(ref instance, this);

    protected override void OnDestroy() => SceneSingleton.Release(ref instance, this);

    private static void Normal(string id) => SFXPlayer.Instance?.Play(id);

    /// <summary>
    /// Dropped, not delayed, if another solo sound is running or the effects volume is 0.01 or
    /// less.
    /// </summary>
    private static void Solo(string id) => SFXPlayer.Instance?.PlayAlone(id);

    /// <summary>
    /// The volume is a factor on the effects volume, not a level of its own: 0.2 at an effects
    /// volume of 0.5 plays at 0.1.
    /// </summary>
    private static void RandomPitch(string id, float volume) => SFXPlayer.Instance?.PlayWithRandomPitch(id, volume);

    public void PlayClickButton() => Normal("click");

    public void PlayWindowOpenButton() => Normal("click");

    public void PlayDismissButton() => Normal("dismiss");

    public void PlayZoomInButton() => Normal("click_2");

    public void PlayZoomOutButton() => Normal("click_2");

    public void PlayItemButton() => Normal("item_click");

    public void PlayErrorMessage() => Normal("cant_equip");

    public void PlayCantEquip() => Normal("cant_equip");

    public void PlayAcceptQuest() => Normal("accept_quest");

    public void PlayLoginButton() => Normal("login_button");

    public void PlayPaperSound() => Normal("map_open");

    /// <summary>The sound of an attack record (its sound key).</summary>
    public void PlayAttack(string sfxKey) => Normal(sfxKey);

    public void PlayPlayerGotHit() => Normal("player_gothit");

    public void PlayPlayerGotCrit() => Normal("player_gotcrit");

    public void PlayPlayerMiss() => Normal("player_miss");

    public void PlayPlayerDeath() => Solo("player_death");

    public void PlayAdvanceQuest() => Normal("quest_change");

    /// <summary>
    /// Both clips start together on separate pool sources; with just one source free, only the
    /// first is heard.
    /// </summary>
    public void PlayAdvanceQuestKillstate()
    {
        Normal("advance_killstate");
        Normal("pmi2");
    }

    public void PlayCompleteQuest() => Solo("quest_complete");

    public void PlayLevelUp() => Solo("player_level_up");

    public void PlayTeleport() => Solo("teleport");

    public void PlayFanfare() => Solo("fanfare");

    public void PlayEquip() => RandomPitch("equip", 1f);

    public void PlayCling() => RandomPitch("cling", 1f);

    public void PlaySelectMaterial() => Normal("cling");

    public void PlayGetExperience() => RandomPitch("exp", 0.2f);

    public void PlayItemLoot() => Normal("item_drop");

    public void PlayPickupItem() => Normal("pmi");

    public void PlayCoins() => Normal("sell");

    public void PlayGift() => Normal("gift");

    public void PlayBankWithdrawDeposit() => Normal("bank");

    public void PlayDiscard() => Normal("drop");

    public void PlayCashShopBuy() => Normal("qvbuy");

    public void PlayBlockOption() => Normal("blockoption");

    public void PlayDrinkPotion() => Normal("drink_potion");

    public void PlayTransmogOpen() => Normal("memoria_appear");

    public void PlayTransmogSlot()
    {
        Normal("transmog");
        Normal("transmog3");
    }

    public void PlayTransmogPlace() => Normal("transmog4");

    public void PlayTransmogrify() => Normal("transmog2");

    public void PlayTransmogComplete() => Normal("transmog3");

    /// <summary>
    /// Key "slash" becomes "Skills/slash", which SFXPlayer loads as "SFX/Skills/slash".
    /// </summary>
    public void PlaySkill(string skillKey) => Normal(Prefixed(skillIds, "Skills/", skillKey));

    public void PlayStatusEffect(string effectKey) => Normal(Prefixed(effectIds, "StatusEffects/", effectKey));

    /// <summary>An empty key (a spawn without an on-hit sound) plays nothing.</summary>
    public void PlaySpawnSFX(string key)
    {
        // Without this check an empty key would become "Spawns/", which is no longer empty and so
        // would get past SFXPlayer's own test for empty ids.
        if (!string.IsNullOrEmpty(key))
        {
            Normal(Prefixed(spawnIds, "Spawns/", key));
        }
    }

    public void PlayId(string id) => Normal(id);

    // Prefixed ids are built once per key, so a repeated request allocates nothing.
    private readonly Dictionary<string, string> skillIds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> effectIds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> spawnIds = new(StringComparer.Ordinal);

    /// <summary>
    /// The cache is looked up by the bare key, so each prefix needs its own dictionary; sharing one
    /// would return the id built for whichever prefix came first.
    /// </summary>
    private static string Prefixed(Dictionary<string, string> cache, string prefix, string key)
    {
        // A dictionary lookup throws on a null key, so null is treated as empty and yields the
        // bare prefix.
        key ??= string.Empty;
        if (!cache.TryGetValue(key, out var id))
        {
            id = prefix + key;
            cache[key] = id;
        }

        return id;
    }
}
