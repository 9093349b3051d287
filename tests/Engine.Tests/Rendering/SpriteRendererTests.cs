/*
 * Checks that a SpriteRenderer keeps one quad mesh and reshapes it when size changes, and that it
 * is listed for drawing only while enabled.
 */
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Rendering;

namespace CatCup.Engine.Tests.Rendering;

public class SpriteRendererTests
{
    [Fact]
    public void The_quad_follows_the_size_in_place_and_is_drawn_while_enabled()
    {
        var world = new World();
        var sprite = world.CreateGameObject("body").AddComponent<SpriteRenderer>();
        sprite.size = new Vector2(0.8f, 0.2f);
        var quad = sprite.GetDrawnMesh()!;
        Assert.Equal(new Vector3(0.8f, 0.2f, 0f), quad.bounds.size);
        // Since the mesh object stays the same, a higher version is what tells a holder of the
        // quad that its contents have changed.
        var version = quad.version;

        sprite.size = new Vector2(0.8f, 8f);

        Assert.Same(quad, sprite.GetDrawnMesh());
        Assert.Equal(new Vector3(0.8f, 8f, 0f), quad.bounds.size);
        Assert.True(quad.version > version);
        Assert.Contains(sprite, world.Renderables.Renderers.ToArray());
        sprite.enabled = false;
        Assert.DoesNotContain(sprite, world.Renderables.Renderers.ToArray());
    }
}
