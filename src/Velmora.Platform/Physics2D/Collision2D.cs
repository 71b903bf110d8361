using Velmora.Platform.Core;

namespace Velmora.Platform.Physics2D;

/// <summary>What a 2D contact event tells a behaviour: the other object (the one carrying the touching collider) and its body.</summary>
public sealed class Collision2D(GameObject other, Rigidbody2D? otherBody)
{
    public GameObject Other { get; } = other;

    /// <summary>The body the other collider belongs to (on its object or an ancestor).</summary>
    public Rigidbody2D? Rigidbody { get; } = otherBody;

    public string Tag => Other.Tag;
    public Transform Transform => Other.Transform;
}

/// <summary>
/// A behaviour that hears the 2D contacts of the colliders on its object, or of the body on its object. Events come
/// after each fixed step's 2D physics step, on the main thread: enter once when two colliders start touching, stay
/// every step while they touch, exit once when they part.
/// </summary>
public interface IContactReceiver2D
{
    void OnCollisionEnter2D(Collision2D collision) { }

    void OnCollisionStay2D(Collision2D collision) { }

    void OnCollisionExit2D(Collision2D collision) { }
}
