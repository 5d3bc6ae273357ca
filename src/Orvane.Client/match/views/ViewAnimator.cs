using Quenk.Engine;

namespace Orvane.Client.Gameplay;

/// <summary>
/// The animator of a procedural view: named integer and float values and triggers that the view's shapes
/// read to pick their look (a stun wall's state, a button's flash).
/// </summary>
public sealed class ViewAnimator : Component
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);

    /// <summary>Raised when a value or trigger changes.</summary>
    public event Action? Changed;

    public int GetInteger(string name) => _ints.TryGetValue(name, out int v) ? v : 0;

    public void SetInteger(string name, int value)
    {
        _ints[name] = value;
        Changed?.Invoke();
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out float v) ? v : 0f;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void SetTrigger(string name)
    {
        _triggers.Add(name);
        Changed?.Invoke();
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);
}
