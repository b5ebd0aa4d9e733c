using System.Numerics;
using System.Reflection;
using Tunara.Platform;
using Vexa;

namespace ShippedAssets.Tests;

/// <summary>The configuration assets as the game ships them, read strictly from the resource folder.</summary>
public sealed class ShippedAssetTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tunara-config-tests", Guid.NewGuid().ToString("N"));
    private readonly CapturedLog _log = new();
    private readonly Engine _engine;

    public ShippedAssetTests()
    {
        StaticSlots.ResetAll();
        var folder = typeof(ShippedAssetTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "ResourceFolder").Value!;
        var options = new EngineOptions { DataFolder = _data, ResourceFolder = folder, Seed = 1 };
        options.LogSinks.Add(_log);
        _engine = new Engine(options);
    }

    [Fact]
    public void The_visual_assets_hold_a_base_material_four_lane_colour_pairs_and_a_quad()
    {
        var game = GameConfig.instance;
        Assert.NotNull(game);
        Assert.Equal(1f, game.data.sourceMaterial!.HorizontalFraction);
        Assert.Equal(4, game.data.colors.Count);
        Assert.All(game.data.colors, c => Assert.True(c.emissionColor.r < c.normalColor.r && c.normalColor.a == 1));

        var map = MapConfig.instance;
        Assert.NotNull(map);
        Assert.Equal(Vector2.One, Assert.Single(map.data.meshs).Size);
        Assert.Empty(map.data.maps);

        GameConfig.Init();
        MapConfig.Init();
        Assert.Equal(["----------GameConfig---------- Initialized", "----------MapConfig---------- Initialized"],
            _log.Of(LogLevel.Info).Select(ColorTags.Strip));
    }

    [Fact]
    public void The_shipped_pool_asset_has_no_pools_so_start_up_makes_nothing()
    {
        var manager = new SceneObject("pools").AddComponent<PoolManager>();
        Assert.True(Pool.IsInitialized);
        Assert.Empty(Pool.instance!.initData);
        _engine.Step(1f / 60);
        Assert.Equal(0, manager.Transform.ChildCount);
        Assert.Throws<KeyNotFoundException>(() => Pool.GetPool<Transform>(PoolList.FloatingEgg, true));
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    public void Dispose()
    {
        _engine.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
