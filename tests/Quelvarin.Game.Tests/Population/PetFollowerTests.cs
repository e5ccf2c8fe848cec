/*
 * Checks the life of a pet that follows a puppet's owner. The constructor builds a field, a puppet
 * under the owner and a follower attached to both; the follower begins parked under the puppet.
 * Dressing the puppet decides whether a pet is active, and an active one leaves the puppet's
 * hierarchy and walks with its own agent. Tests then move or destroy the owner and run frames for
 * the pet to react.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.Puppets;
using Quelvarin.Game.World;
namespace Quelvarin.Game.Tests.Population;

/// <summary>A worn pet walking after its owner's puppet on a flat field 120 wide with a navigation mesh.</summary>
public sealed class PetFollowerTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions().WithGame());
    private readonly GameObject owner;
    private readonly PuppetEquipmentManager puppet;
    private readonly PET_PuppetFollower pet;

    public PetFollowerTests()
    {
        FlatField.Build(120f);
        owner = new GameObject("Owner");
        puppet = PuppetFactory.Create(owner.Transform);
        pet = PET_PuppetFollower.Attach(puppet, owner.Transform)!;
        host.RunFrames(1);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each detail takes four entries, its name first, behind a fixed head of six; the whole list
    /// replaces the puppet's look, and a pet's name among the details releases the pet.
    /// </summary>
    private void Dress(params string[] details)
    {
        var list = new List<string> { "0", "3", "head", "", "", "0" };
        foreach (var d in details)
        {
            list.AddRange([d, "", "", "0"]);
        }

        puppet.ParseAppearanceList(list);
    }

    private float Distance() => Vector3.Distance(Vectors.Flat(pet.Transform.Position), Vectors.Flat(owner.Transform.Position));

    [Fact]
    public void Without_a_pet_the_follower_stays_parked_with_its_agent_off()
    {
        Dress("hair3");
        host.RunFrames(5);
        Assert.False(pet.hasActivePet);
        Assert.Same(puppet.Transform, pet.Transform.Parent);
        Assert.False(pet.agent!.Enabled);
    }

    [Fact]
    public void A_pet_is_released_walks_after_its_owner_stands_within_two_and_jumps_when_fifty_behind()
    {
        Dress("pet_owl");
        Assert.True(pet.hasActivePet);
        Assert.Null(pet.Transform.Parent);
        Assert.True(pet.agent!.Enabled);
        owner.Transform.Position = new Vector3(10f, 0f, 0f);
        host.RunFrames(240);
        Assert.InRange(Distance(), 1.2f, 2.2f);
        var at = pet.Transform.Position;
        host.RunFrames(30);
        Assert.True(Vector3.Distance(at, pet.Transform.Position) < 0.2f, "within reach, the pet stands");

        // From near (10, 0) this is about 63 units away, past the limit of 50, so two frames must
        // do what walking could not.
        owner.Transform.Position = new Vector3(-45f, 0f, 30f);
        host.RunFrames(2);
        Assert.True(Distance() < 1f, "more than 50 behind, the pet jumps to its owner");

        // Dressed again in the same scene, it stays where it stands.
        owner.Transform.Position = new Vector3(-40f, 0f, 30f);
        host.RunFrames(1);
        at = pet.Transform.Position;
        Dress("pet_owl");
        Assert.True(Vector3.Distance(at, pet.Transform.Position) < 0.01f);
    }

    [Fact]
    public void A_released_pet_whose_owner_goes_is_removed_the_next_frame()
    {
        Dress("pet_fox");
        host.RunFrames(2);
        // The released pet is no longer a child of the owner or puppet, so it does not go with
        // them and has to remove itself.
        EngineObject.Destroy(owner);
        host.RunFrames(2);
        Assert.True(pet.IsDestroyed);
    }
}
