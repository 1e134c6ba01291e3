using System.Numerics;
using Splitrun.Engine.Contacts;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Tweening;

namespace Splitrun.Engine.Diagnostics;

/// <summary>
/// A synthetic scene that loads every engine subsystem at once: a moving body of 200 colliders passing
/// 300 still ones (500 colliders), 1,000 components with a frame step and 200 looping tweens.
/// The benchmark and the allocation test measure the same thing through it.
/// </summary>
public static class EngineLoad
{
    public const int Components = 1000;
    public const int Tweens = 200;

    public static World Build()
    {
        var world = new World();
        var body = world.CreateObject("body");
        body.AddComponent<Body>();
        body.AddComponent<Runner>();
        for (int i = 0; i < 200; i++)
        {
            var part = world.CreateObject($"m{i}", body.Transform);
            part.Transform.LocalPosition = new Vector3(i % 14 * 0.35f - 2.3f, 0, i / 14 * 0.35f - 2.5f);
            part.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.3f, 1, 0.3f));
        }

        for (int i = 0; i < 300; i++)
        {
            var o = world.CreateObject($"o{i}");
            o.Transform.Position = new Vector3(i % 2 == 0 ? -20 : 20, 0, i * 2f);
            if (i % 3 == 0) o.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
            else o.AddComponent<BoxCollider>(b => b.Size = new Vector3(1, 1, 0.5f));
        }

        // The runner above is one; the rest spin props.
        for (int i = 1; i < Components; i++)
        {
            var prop = world.CreateObject($"p{i}");
            prop.AddComponent<Spinner>();
        }

        for (int i = 0; i < Tweens; i++)
        {
            var t = world.Find($"p{i + 1}")!.Transform;
            t.TweenScale(1.2f, 0.5f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
        }

        return world;
    }

    private sealed class Runner : Component
    {
        protected internal override void OnFrame()
        {
            var p = Transform.Position;
            p.Z += 5 * World.DeltaTime;
            if (p.Z > 600) p.Z -= 600;
            Transform.Position = p;
        }
    }

    private sealed class Spinner : Component
    {
        protected internal override void OnFrame() => Transform.Rotate(Vector3.UnitY, 300 * World.DeltaTime);
    }
}
