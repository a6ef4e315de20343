namespace Kaivos.Engine.Physics;

/// <summary>
/// Contact events of the fixed step, for components on a collider's object or on the object of the
/// rigidbody the collider belongs to. Implement only the methods you need. Events reach every such
/// component whose object is active, after the physics step that found the change.
/// </summary>
public interface IContactListener
{
    void OnCollisionEnter2D(Collision2D collision)
    {
    }

    /// <summary>Once per fixed step while two solid colliders keep touching.</summary>
    void OnCollisionStay2D(Collision2D collision)
    {
    }

    void OnCollisionExit2D(Collision2D collision)
    {
    }

    void OnTriggerEnter2D(Collider2D other)
    {
    }

    /// <summary>Once per fixed step while a trigger and another collider keep overlapping.</summary>
    void OnTriggerStay2D(Collider2D other)
    {
    }

    /// <summary>Also sent when the other collider is disabled, deactivated or destroyed.</summary>
    void OnTriggerExit2D(Collider2D other)
    {
    }
}
