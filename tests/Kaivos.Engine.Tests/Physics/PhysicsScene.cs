/*
 * Sets up a physics world without a display and records what contacts a body receives. The
 * constructor connects a memory log to a scene and installs the world before a block or body
 * exists. Tests then add colliders through Block, Floor and Body, advance time with Steps, and
 * read the outcome from World, Log or object positions. A ContactRecorder added to an object turns
 * contact callbacks into lines of text, which Count tallies by prefix.
 */
using System.Numerics;
using Kaivos.Engine.Physics;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.Tests.Physics;

/// <summary>A headless scene with a physics world and builders for blocks and bodies.</summary>
internal sealed class PhysicsScene
{
    public PhysicsScene()
    {
        Log = new MemoryLogSink();
        Scene = new Scene.Scene(new EngineLog(Log));
        World = PhysicsWorld.Install(Scene);
    }

    public MemoryLogSink Log { get; }
    public Scene.Scene Scene { get; }
    public PhysicsWorld World { get; }

    /// <summary>Runs whole frames of exactly one fixed step each.</summary>
    public void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // At 0.02 seconds a frame, Steps(50) simulates one second.
            Scene.Step(0.02f);
        }
    }

    public BoxCollider2D Block(float x, float y, string tag = "Solid", bool trigger = false)
    {
        var o = Scene.CreateObject($"block {x},{y}");
        o.Tag = tag;
        o.Position = new Vector3(x, y, 0);
        var box = o.AddComponent<BoxCollider2D>();
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Both ends are included, so Floor(-2, 2) places five blocks.
    /// </summary>
    public void Floor(int fromX, int toX, float y = 0f)
    {
        for (var x = fromX; x <= toX; x++)
        {
            Block(x, y);
        }
    }

    /// <summary>
    /// With the default size the body rests with its centre at 0.9 over a unit block at y 0: half
    /// the block plus half of 0.8.
    /// </summary>
    public Rigidbody2D Body(float x, float y, float size = 0.8f, float chamfer = 0f, string tag = "PlayerHitBox")
    {
        var o = Scene.CreateObject("body");
        o.Tag = tag;
        o.Position = new Vector3(x, y, 5);
        var rb = o.AddComponent<Rigidbody2D>();
        rb.FreezeRotation = true;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(size);
        box.Chamfer = chamfer;
        return rb;
    }
}

/// <summary>Counts the contact events its object receives.</summary>
internal sealed class ContactRecorder : Behaviour, IContactListener
{
    public readonly List<string> Events = [];
    public Collision2D LastCollision;

    /// <summary>
    /// A longer prefix narrows the count: "collision" takes in enter, stay and exit, while
    /// "collision enter Solid" takes one kind of event from one tag.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    public void OnCollisionEnter2D(Collision2D collision)
    {
        LastCollision = collision;
        Events.Add($"collision enter {collision.Collider.Tag}");
    }

    public void OnCollisionStay2D(Collision2D collision)
    {
        LastCollision = collision;
        Events.Add($"collision stay {collision.Collider.Tag}");
    }

    /// <summary>
    /// Exit leaves LastCollision alone, so the last enter or stay can still be inspected after
    /// contact ends.
    /// </summary>
    public void OnCollisionExit2D(Collision2D collision) => Events.Add($"collision exit {collision.Collider.Tag}");

    public void OnTriggerEnter2D(Collider2D other) => Events.Add($"trigger enter {other.Tag}");

    public void OnTriggerStay2D(Collider2D other) => Events.Add($"trigger stay {other.Tag}");

    public void OnTriggerExit2D(Collider2D other) => Events.Add($"trigger exit {other.Tag}");
}
