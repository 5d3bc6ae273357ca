using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Orvane.Gameplay.Physics;

/// <summary>
/// The engine's own dynamic-tree broad phase behind a handle that can swap in a new tree once it is empty. An
/// engine world kept for the next match gets a new tree this way: the tree hands out proxy ids from a free list
/// whose order is the last match's history, and the ids order the new pairs, so a kept tree would make the next
/// match depend on the one before; everything else the world keeps is scratch refilled at every step.
/// </summary>
public sealed class RenewableBroadPhase : IBroadPhase
{
    private DynamicTreeBroadPhase _tree = new();

    public int ProxyCount => _tree.ProxyCount;

    /// <summary>A new tree in place of the empty one, as a new world has.</summary>
    public void Renew()
    {
        if (_tree.ProxyCount != 0)
        {
            throw new InvalidOperationException("The broad phase still holds " + _tree.ProxyCount + " proxies.");
        }

        _tree = new DynamicTreeBroadPhase();
    }

    public void UpdatePairs(BroadphaseDelegate callback) => _tree.UpdatePairs(callback);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => _tree.TestOverlap(proxyIdA, proxyIdB);

    public int AddProxy(ref AABB aabb) => _tree.AddProxy(ref aabb);

    public void RemoveProxy(int proxyId) => _tree.RemoveProxy(proxyId);

    public void MoveProxy(int proxyId, ref AABB aabb, Vector2 displacement) => _tree.MoveProxy(proxyId, ref aabb, displacement);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => _tree.SetProxy(proxyId, ref proxy);

    public FixtureProxy GetProxy(int proxyId) => _tree.GetProxy(proxyId);

    public void TouchProxy(int proxyId) => _tree.TouchProxy(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => _tree.GetFatAABB(proxyId, out aabb);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => _tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => _tree.RayCast(callback, ref input);

    public void ShiftOrigin(Vector2 newOrigin) => _tree.ShiftOrigin(newOrigin);
}
