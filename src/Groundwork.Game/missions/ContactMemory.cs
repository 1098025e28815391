namespace Groundwork.Game.Missions;

/// <summary>
/// Which colliders are touching a fault source, so that a contact is one fault however many steps
/// it lasts. A contact that breaks and closes again within <see cref="RearmSeconds"/> (a bumper
/// grinding along a fence, a body rocking on a corner) is still the same contact.
/// </summary>
public sealed class ContactMemory
{
    public const float RearmSeconds = 0.5f;

    private readonly Dictionary<object, float> _leftAt = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<object> _touching = new(ReferenceEqualityComparer.Instance);

    /// <summary>Collider <paramref name="id"/> (any object standing for it) touched at <paramref name="now"/>; true when this starts a new contact.</summary>
    public bool Enter(object id, float now)
    {
        if (!_touching.Add(id)) return false;
        return !_leftAt.Remove(id, out var left) || now - left > RearmSeconds;
    }

    /// <summary>Collider <paramref name="id"/> stopped touching at <paramref name="now"/>.</summary>
    public void Exit(object id, float now)
    {
        if (_touching.Remove(id)) _leftAt[id] = now;
    }
}
