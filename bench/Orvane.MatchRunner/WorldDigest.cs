using nkast.Aether.Physics2D.Dynamics;
using PhysicsWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Orvane.MatchRunner;

/// <summary>
/// A running hash of every body's exact position, angle and velocities after each tick of a match: two builds that
/// give a seed the same digest played the same match to the last bit.
/// </summary>
public sealed class WorldDigest
{
    private const ulong FNV_OFFSET = 14695981039346656037;
    private const ulong FNV_PRIME = 1099511628211;

    private ulong _hash = FNV_OFFSET;

    public ulong Value => _hash;

    /// <summary>Folds the world's bodies, in the engine's order, into the digest.</summary>
    public void Add(PhysicsWorld world)
    {
        Fold(world.BodyList.Count);
        foreach (Body body in world.BodyList)
        {
            Fold(body.Position.X);
            Fold(body.Position.Y);
            Fold(body.Rotation);
            Fold(body.LinearVelocity.X);
            Fold(body.LinearVelocity.Y);
            Fold(body.AngularVelocity);
        }
    }

    private void Fold(float value) => Fold(BitConverter.SingleToInt32Bits(value));

    private void Fold(int value)
    {
        for (int i = 0; i < 4; i++)
        {
            _hash = (_hash ^ (byte)(value >> (8 * i))) * FNV_PRIME;
        }
    }
}
