/*
 * Loads the game's real configuration assets through the engine and checks the values and counts
 * that the game is shipped with. Each test reads an asset through its static instance or a
 * component, then looks at the captured log for the expected lines or for errors.
 */
using System.Numerics;
using Tunara.Platform;
using Tunara.Testing;
using Vexa;

namespace ShippedAssets.Tests;

/// <summary>The configuration assets as the game ships them, read strictly from the resource folder.</summary>
public sealed class ShippedAssetTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own started
    /// world, and Dispose ends it.
    /// </summary>
    private readonly World _world = World.Create("tunara-config-tests").ResourcesIn(Repo.Resources).Start();
    private CapturedLog Log => _world.Log;

    [Fact]
    public void The_visual_assets_hold_a_base_material_four_lane_colour_pairs_and_a_quad()
    {
        var game = GameConfig.instance;
        Assert.NotNull(game);
        Assert.Equal(1f, game.data.sourceMaterial!.HorizontalFraction);
        Assert.Equal(4, game.data.colors.Count);
        // Each pair needs an emission colour with less red than its normal colour, and a normal
        // colour that is fully opaque.
        Assert.All(game.data.colors, c => Assert.True(c.emissionColor.r < c.normalColor.r && c.normalColor.a == 1));

        var map = MapConfig.instance;
        Assert.NotNull(map);
        Assert.Equal(Vector2.One, Assert.Single(map.data.meshs).Size);
        Assert.Empty(map.data.maps);

        GameConfig.Init();
        MapConfig.Init();
        Assert.Equal(["----------GameConfig---------- Initialized", "----------MapConfig---------- Initialized"],
            Log.Of(LogLevel.Info).Select(ColorTags.Strip));
    }

    [Fact]
    public void The_shipped_pool_asset_has_no_pools_so_start_up_makes_nothing()
    {
        var manager = new SceneObject("pools").AddComponent<PoolManager>();
        Assert.True(Pool.IsInitialized);
        Assert.Empty(Pool.instance!.initData);
        // One frame gives start-up work the chance to create children before they are counted.
        _world.Engine.Step(1f / 60);
        Assert.Equal(0, manager.Transform.ChildCount);
        // With no pools made, asking for one by name throws and does not return null.
        Assert.Throws<KeyNotFoundException>(() => Pool.GetPool<Transform>(PoolList.FloatingEgg, true));
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
    }

    public void Dispose() => _world.Dispose();
}
