using Quelvarin.Engine;

namespace Quelvarin.Game.Player.Combat;

/// <summary>The one kind of skill spawner: after a short real-time delay it places its one spawn where the caster then stands.</summary>
public sealed class Spawner_SingleSpawnSpawner : Spawner_BaseSpawner
{
    public Spawner_SpawnTemplate? spawn;
    public float spawnDelay = 0.3f;

    public override IEnumerator SpawnSequence()
    {
        yield return new WaitForSecondsRealtime(spawnDelay);
        SpawnInPositionWithPlayerRotation(spawn, CasterPosition(), Skill?.OnCastSFX ?? string.Empty);
    }
}
