using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Animation;
using Quelvarin.Game.Puppets;

namespace Quelvarin.Game.Player.Presentation;

/// <summary>
/// The developer scene's tuning of the weapon slash: a character swings once a second with the
/// slash of the chosen combo and animation, and every frame the chosen entry of the slash table takes
/// the turn, shift and delay set here, so a change shows on the next swing. Keys step the choice and
/// the values; P writes the entry to the log as a line of the built-in table.
/// </summary>
public sealed class VFX_WeaponVFXAdjustSceneController : Behaviour
{
    /// <summary>Degrees a key turns, and with Shift held.</summary>
    public const float TurnStep = 5f;
    public const float FineTurnStep = 1f;

    /// <summary>Units a key shifts, and with Shift held.</summary>
    public const float ShiftStep = 0.1f;
    public const float FineShiftStep = 0.01f;

    /// <summary>The share of the swing a key moves the delay, and with Shift held.</summary>
    public const float DelayStep = 0.05f;
    public const float FineDelayStep = 0.01f;

    /// <summary>The combos that carry a weapon (combo 0, bare hands, has no slash) and the swings of each.</summary>
    public const int FirstCombo = 1;
    public const int LastCombo = 3;
    public const int Animations = 3;

    /// <summary>The keys this scene reads, in the order they are looked at.</summary>
    public static readonly KeyCode[] Keys =
    [
        KeyCode.C, KeyCode.V, KeyCode.Q, KeyCode.A, KeyCode.W, KeyCode.S, KeyCode.E, KeyCode.D,
        KeyCode.U, KeyCode.J, KeyCode.I, KeyCode.K, KeyCode.O, KeyCode.L, KeyCode.LeftBracket, KeyCode.RightBracket, KeyCode.P,
    ];

    public Animator? animator;
    public int attackComboNumber = FirstCombo;
    public int attackAnimationNumber;
    public float attackDuration = 1f;
    public VFX_WeaponVFXController? weaponVFXController;
    public Vector3 eulerRotation;
    public Vector3 positionOffset;
    public float delay;
    public bool cycleAllAnimations;

    /// <summary>The slash the swings show (the swing record of this scene names none): the combo-1 default.</summary>
    public string slashName = "default";

    /// <summary>What the scene shows of the chosen entry, refreshed when it changes (may be none).</summary>
    public Engine.Ui.Label? statusText;

    private int selectedCombo = -1;
    private int selectedAnimation = -1;

    protected override void Start()
    {
        weaponVFXController ??= VFX_WeaponVFXController.GetOrCreate();
        Select(attackComboNumber, attackAnimationNumber);
        StartCoroutine(SwingEverySecond());
    }

    protected override void Update()
    {
        var fine = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        foreach (var key in Keys)
        {
            if (Input.GetKeyDown(key))
            {
                ApplyKey(key, fine);
            }
        }

        WriteEntry();
    }

    /// <summary>
    /// One key's change: C and V step the combo and the animation (the new entry's values are taken
    /// up); Q/A, W/S and E/D turn about x, y and z; U/J, I/K and O/L shift along right, up and forward;
    /// [ and ] move the delay; P logs the entry. False for a key this scene does not use.
    /// </summary>
    public bool ApplyKey(KeyCode key, bool fine)
    {
        var turn = fine ? FineTurnStep : TurnStep;
        var shift = fine ? FineShiftStep : ShiftStep;
        var wait = fine ? FineDelayStep : DelayStep;
        switch (key)
        {
            case KeyCode.C:
                Select(attackComboNumber >= LastCombo ? FirstCombo : attackComboNumber + 1, attackAnimationNumber);
                break;
            case KeyCode.V:
                Select(attackComboNumber, (attackAnimationNumber + 1) % Animations);
                break;
            case KeyCode.Q: eulerRotation.X += turn; break;
            case KeyCode.A: eulerRotation.X -= turn; break;
            case KeyCode.W: eulerRotation.Y += turn; break;
            case KeyCode.S: eulerRotation.Y -= turn; break;
            case KeyCode.E: eulerRotation.Z += turn; break;
            case KeyCode.D: eulerRotation.Z -= turn; break;
            case KeyCode.U: positionOffset.X += shift; break;
            case KeyCode.J: positionOffset.X -= shift; break;
            case KeyCode.I: positionOffset.Y += shift; break;
            case KeyCode.K: positionOffset.Y -= shift; break;
            case KeyCode.O: positionOffset.Z += shift; break;
            case KeyCode.L: positionOffset.Z -= shift; break;
            case KeyCode.LeftBracket: delay = Math.Max(0f, delay - wait); break;
            case KeyCode.RightBracket: delay = Math.Min(1f, delay + wait); break;
            case KeyCode.P:
                Log.Info("[dev] slash entry " + EntryLine());
                break;
            default:
                return false;
        }

        return true;
    }

    /// <summary>
    /// Chooses a combo and animation and takes up its entry's values, so that stepping to another entry
    /// changes nothing in it by itself. A choice outside the table keeps the current one.
    /// </summary>
    public void Select(int combo, int animation)
    {
        var key = VFX_WeaponVFXController.GetWeaponSlashDisplayDataID(combo, animation);
        if (!VFX_WeaponVFXController.WeaponSlashData.TryGetValue(key, out var entry))
        {
            return;
        }

        attackComboNumber = selectedCombo = combo;
        attackAnimationNumber = selectedAnimation = animation;
        eulerRotation = Signed(Rotations.ToEuler(entry.Rotation));
        positionOffset = entry.Offset;
        delay = entry.NormalizedTimeDelay;
        RefreshStatus();
    }

    /// <summary>The chosen entry as the built-in table writes it: key, angles (x, y, z), offset (right, up, forward), delay.</summary>
    public string EntryLine() => string.Create(
        CultureInfo.InvariantCulture,
        $"\"{VFX_WeaponVFXController.GetWeaponSlashDisplayDataID(attackComboNumber, attackAnimationNumber)}\", {Number(eulerRotation.X)}f, {Number(eulerRotation.Y)}f, {Number(eulerRotation.Z)}f, {Number(positionOffset.X)}f, {Number(positionOffset.Y)}f, {Number(positionOffset.Z)}f, {Number(delay)}f");

    /// <summary>The values into the chosen entry, and the chosen swing to the animator.</summary>
    public void WriteEntry()
    {
        if (attackComboNumber != selectedCombo || attackAnimationNumber != selectedAnimation)
        {
            // Set from outside (the fields are the scene's settings): take the new entry up first.
            Select(attackComboNumber, attackAnimationNumber);
        }

        var vfx = weaponVFXController;
        if (vfx != null)
        {
            vfx.SetRotationOffset(attackComboNumber, attackAnimationNumber, Rotations.Euler(eulerRotation));
            vfx.SetPositionOffset(attackComboNumber, attackAnimationNumber, positionOffset);
            vfx.SetDelay(attackComboNumber, attackAnimationNumber, delay);
        }

        if (animator != null)
        {
            animator.SetFloat(PuppetAnimatorGraph.BattleIdle, 3f);
            animator.SetFloat(PuppetAnimatorGraph.AttackComboNumber, attackComboNumber);
            animator.SetFloat(PuppetAnimatorGraph.AttackAnimationNumber, attackAnimationNumber);
        }

        RefreshStatus();
    }

    /// <summary>One swing: the animator's attack and the chosen slash, for a swing of one second.</summary>
    public GameObject? Swing()
    {
        if (animator == null || weaponVFXController == null)
        {
            return null;
        }

        animator.SetTrigger(PuppetAnimatorGraph.AttackTrigger);
        var record = new PlayerAttackAnimationData(attackComboNumber, attackAnimationNumber, 1f, delay, "none")
        {
            SlashPrefabName = PlayerAttackAnimationDataDictionary.GetAttackSlashPrefabName(attackComboNumber, slashName),
        };
        return weaponVFXController.SpawnAttackSlash(animator.Transform.Parent ?? animator.Transform, record, attackDuration);
    }

    private IEnumerator SwingEverySecond()
    {
        while (true)
        {
            Swing();
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    private string shown = string.Empty;

    private void RefreshStatus()
    {
        if (statusText == null)
        {
            return;
        }

        var text = string.Create(
            CultureInfo.InvariantCulture,
            $"combo {attackComboNumber}  animation {attackAnimationNumber}   (C, V)\nturn {Number(eulerRotation.X)}, {Number(eulerRotation.Y)}, {Number(eulerRotation.Z)}   (Q/A, W/S, E/D)\nshift {Number(positionOffset.X)}, {Number(positionOffset.Y)}, {Number(positionOffset.Z)}   (U/J, I/K, O/L)\ndelay {Number(delay)}   ([ ])   P: log the entry   Shift: fine steps");
        if (text != shown)
        {
            shown = text;
            statusText.Text = text;
        }
    }

    /// <summary>Angles from -180 to 180, so that the table's negative turns read as written.</summary>
    private static Vector3 Signed(Vector3 degrees) => new(Signed(degrees.X), Signed(degrees.Y), Signed(degrees.Z));

    private static float Signed(float degrees)
    {
        var d = MathF.Round(degrees, 2);
        return d > 180f ? d - 360f : d;
    }

    private static string Number(float value) => MathF.Round(value, 3).ToString("0.###", CultureInfo.InvariantCulture);
}
