using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>Moves three spawn points to fresh random places in the spawn rectangle every frame.</summary>
public class zombiespawnrandome : GameComponent
{
    public const float MinX = 8.14f, MaxX = 16.71f, MinZ = 124.66f, MaxZ = 132.55f;

    public SceneObject spawn1;
    public SceneObject spawn2;
    public SceneObject spawn3;
    public float randomx1;
    public float randomz1;
    public float randomx2;
    public float randomz2;
    public float randomx3;
    public float randomz3;

    protected override void tick()
    {
        // all three share the height of the first point
        float y = spawn1.Transform.Position.Y;
        randomx1 = Random.Range(MinX, MaxX);
        randomz1 = Random.Range(MinZ, MaxZ);
        spawn1.Transform.Position = new Vector3(randomx1, y, randomz1);
        randomx2 = Random.Range(MinX, MaxX);
        randomz2 = Random.Range(MinZ, MaxZ);
        spawn2.Transform.Position = new Vector3(randomx2, spawn1.Transform.Position.Y, randomz2);
        randomx3 = Random.Range(MinX, MaxX);
        randomz3 = Random.Range(MinZ, MaxZ);
        spawn3.Transform.Position = new Vector3(randomx3, spawn1.Transform.Position.Y, randomz3);
    }
}
