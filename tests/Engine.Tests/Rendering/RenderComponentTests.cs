/*
 * Checks how rendering components enter and leave the world's RenderRegistry, and which camera,
 * sky and sun are chosen from those present. Each test creates objects, switches components or
 * whole objects on and off, and reads the registry again, mostly without stepping a frame, so
 * those changes must show at once. The last two tests cover values computed by the components
 * themselves: tinted colour and shadow fade.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RenderComponentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private RenderRegistry Registry => RenderRegistry.For(_host.World);

    [Fact]
    public void Registry_HoldsOnlyEnabledRenderersOnActiveObjects_AndForgetsDestroyedOnes()
    {
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        var c = new GameObject("C").AddComponent<MeshRenderer>();
        Assert.Equal([a, b, c], Registry.Renderers.ToArray());

        // The two ways out are tried together: b leaves through its own flag, c through its
        // inactive object.
        b.Enabled = false;
        c.GameObject.SetActive(false);
        Assert.Equal([a], Registry.Renderers.ToArray());

        c.GameObject.SetActive(true);
        EngineObject.Destroy(a.GameObject);
        // The registry is read after a full frame, which also allows for a destruction that is
        // carried out late in the frame.
        _host.Step();
        Assert.Equal([c], Registry.Renderers.ToArray());
    }

    [Fact]
    public void SceneSprites_AreRegisteredWhileEnabled()
    {
        var sign = new GameObject("Sign").AddComponent<SpriteRenderer>();
        var hidden = new GameObject("Hidden").AddComponent<SpriteRenderer>();
        hidden.Enabled = false;
        Assert.Equal([sign], Registry.Sprites.ToArray());

        sign.GameObject.SetActive(false);
        Assert.Empty(Registry.Sprites.ToArray());
    }

    [Fact]
    public void MainCamera_PrefersTheTaggedCamera_ThenTheLowestDepth()
    {
        var first = new GameObject("First").AddComponent<Camera>();
        var low = new GameObject("Low").AddComponent<Camera>();
        // A depth of -1 wins over the first camera's default, although that camera was created
        // earlier.
        low.Depth = -1;
        Assert.Same(low, Camera.Main);

        var tagged = new GameObject("Tagged") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Depth 5 would lose on depth alone, so this shows that the tag is considered first.
        tagged.Depth = 5;
        Assert.Same(tagged, Camera.Main);

        tagged.Enabled = false;
        Assert.Same(low, Camera.Main);
        Assert.NotSame(first, Camera.Main);
    }

    [Fact]
    public void Sky_IsTheOneEnabledLast_SoALoadedLevelReplacesTheMenuSky()
    {
        var menu = new GameObject("Menu").AddComponent<SkySettings>();
        var level = new GameObject("Level").AddComponent<SkySettings>();
        Assert.Same(level, Registry.Sky);
        // Disabling the newer sky brings the older one back, so the registry must still know the
        // earlier entry.
        level.Enabled = false;
        Assert.Same(menu, Registry.Sky);
    }

    [Fact]
    public void Sun_IsTheBrightestEnabledLight()
    {
        var dim = new GameObject("Dim").AddComponent<DirectionalLight>();
        dim.Intensity = 0.2f;
        var bright = new GameObject("Bright").AddComponent<DirectionalLight>();
        bright.Intensity = 1.2f;
        Assert.Same(bright, Registry.Sun);
        // The dim light stays enabled throughout and takes over at 0.2 once the brighter one is
        // out.
        bright.GameObject.SetActive(false);
        Assert.Same(dim, Registry.Sun);
    }

    [Fact]
    public void MeshRenderer_ColourIsMaterialTimesTint_AndTintStaysPerRenderer()
    {
        var shared = new Material(new Engine.Mathematics.Color(1f, 0.5f, 0.2f));
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        a.Material = shared;
        b.Material = shared;
        a.Tint = new Engine.Mathematics.Color(0.5f, 1f, 1f, 0.5f);
        // Channels multiply one by one: (1, 0.5, 0.2, 1) × (0.5, 1, 1, 0.5). The second renderer
        // shares the material and must keep its plain colour, so the tint may not be written into
        // the material.
        Assert.Equal(new Engine.Mathematics.Color(0.5f, 0.5f, 0.2f, 0.5f), a.Color);
        Assert.Equal(shared.Color, b.Color);
    }

    /// <summary>
    /// The fade is linear over FadeHeight: at height 1 it gives 0.4 × (1 - 1/4) = 0.3. Heights past
    /// 4 stay at zero instead of going negative, and an object below the ground has no shadow.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.4f)]
    [InlineData(1f, 0.3f)]
    [InlineData(4f, 0f)]
    [InlineData(9f, 0f)]
    [InlineData(-1f, 0f)]
    public void BlobShadow_FadesWithHeightAboveTheGround(float height, float expected)
    {
        var obj = new GameObject("Jumper");
        var shadow = obj.AddComponent<BlobShadow>();
        shadow.Opacity = 0.4f;
        shadow.FadeHeight = 4f;
        shadow.GroundHeight = 0.5f;
        obj.Transform.Position = new Vector3(2f, 0.5f + height, 3f);
        Assert.Equal(expected, shadow.EffectiveOpacity, 4);
        // X and Z come from the object and Y from GroundHeight, so the point is the same for every
        // row.
        Assert.Equal(new Vector3(2f, 0.5f, 3f), shadow.GroundPoint);
    }
}
