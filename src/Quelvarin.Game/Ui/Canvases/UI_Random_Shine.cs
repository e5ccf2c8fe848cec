using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;

namespace Quelvarin.Game.Ui.Canvases;

/// <summary>
/// What the two shines share: the image's own copy of its material gets the band's place in
/// "_TimeControl", from the start to the end time as the progress runs from 0 to 1. An image without
/// a material loses the shine component when it is created and stays plain.
/// </summary>
public abstract class UI_ShineBase : Behaviour
{
    public const string TimeControl = "_TimeControl";

    public float AnimationStartTime;
    public float AnimationEndTime;
    public float AnimationSpeed;
    public bool ReverseAnimation;
    public float animationValue;
    public float pauseValue;
    public Image? imageComponent;
    public float animationLength;
    public Material? instanced_material;

    private bool setUp;

    protected override void Awake() => SetUp();

    /// <summary>Takes the image and gives it its own material copy, once; false when there is nothing to shine.</summary>
    protected bool SetUp()
    {
        if (setUp)
        {
            return instanced_material != null;
        }

        setUp = true;
        imageComponent = GetComponent<Image>();
        if (imageComponent?.Material == null)
        {
            Destroy(this);
            return false;
        }

        instanced_material = new Material(imageComponent.Material);
        imageComponent.Material = instanced_material;
        animationValue = 0f;
        animationLength = AnimationEndTime - AnimationStartTime;
        SetUpMore();
        return true;
    }

    protected virtual void SetUpMore()
    {
    }

    /// <summary>Writes the band's place for the current progress.</summary>
    protected void ApplyTimeControl()
    {
        var place = (animationValue * animationLength) + AnimationStartTime;
        imageComponent?.Material?.SetFloat(TimeControl, ReverseAnimation ? -place : place);
    }
}

/// <summary>Sweeps a shine across an image again and again, with a pause between sweeps.</summary>
public class UI_Random_Shine : UI_ShineBase
{
    public float IntervalSeconds = 1f;
    public bool RandomizeStartTime;
    public bool RandomizePause;

    public UI_Random_Shine()
    {
        AnimationStartTime = -1.5f;
        AnimationEndTime = 1.5f;
        AnimationSpeed = 1f;
    }

    protected override void SetUpMore()
    {
        if (RandomizeStartTime)
        {
            pauseValue = GlobalRandom.Range(0f, animationLength + IntervalSeconds);
        }
    }

    protected override void Update()
    {
        if (!SetUp())
        {
            return;
        }

        var dt = Time.DeltaTime;
        if (pauseValue > 0f)
        {
            pauseValue -= dt;
        }
        else
        {
            animationValue += dt * AnimationSpeed;
            if (animationValue > 1f)
            {
                animationValue = 0f;
                pauseValue = RandomizePause ? IntervalSeconds + GlobalRandom.Range(0f, IntervalSeconds) : IntervalSeconds;
            }
        }

        ApplyTimeControl();
    }

    /// <summary>Stops the shine and takes the material off the image.</summary>
    public void DisableSelf()
    {
        Enabled = false;
        if (imageComponent != null)
        {
            imageComponent.Material = null;
        }
    }

    /// <summary>Starts the shine again with the image's own material copy.</summary>
    public void EnableSelf()
    {
        Enabled = true;
        if (SetUp() && imageComponent != null)
        {
            imageComponent.Material = instanced_material;
        }
    }
}

/// <summary>Sweeps a shine across an image once, when asked (the icon of an item just added).</summary>
public class UI_ItemShineOnlyOnce : UI_ShineBase
{
    public bool requested_shine;

    public UI_ItemShineOnlyOnce()
    {
        AnimationStartTime = -0.5f;
        AnimationEndTime = 1.5f;
        AnimationSpeed = 1.5f;
    }

    /// <summary>Starts one shine, only while the icon is shown.</summary>
    public void RequestAShine()
    {
        if (!GameObject.ActiveInHierarchy || !SetUp())
        {
            return;
        }

        requested_shine = true;
        animationValue = 0f;
    }

    protected override void Update()
    {
        if (!requested_shine || !SetUp())
        {
            return;
        }

        animationValue += Time.DeltaTime * AnimationSpeed;
        if (animationValue > 1f)
        {
            requested_shine = false;
        }

        ApplyTimeControl();
    }
}
