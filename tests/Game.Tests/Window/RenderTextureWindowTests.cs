using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Drawing;
using Engine.UI;
using Raylib = Raylib_cs.Raylib;
using Mesh = Engine.Drawing.Mesh;
using Material = Engine.Drawing.Material;
using Shader = Engine.Drawing.Shader;
using Texture = Engine.Texture;

namespace Game.Tests.Window;

/// <summary>
/// In the real window: a camera draws into a render texture that a UI image shows the right way up, the
/// additive, multiply and grey materials blend as they say, and a round sprite mask cuts a square round.
/// </summary>
public sealed unsafe class RenderTextureWindowTests
{
    private const int Width = 400, Height = 400;

    private static Mesh Square(float x0, float y0, float x1, float y1, Engine.Color color)
    {
        var m = new Mesh();
        var a = m.AddVertex(new Vector2(x0, y0), Vector2.Zero, color);
        var b = m.AddVertex(new Vector2(x0, y1), Vector2.Zero, color);
        var c = m.AddVertex(new Vector2(x1, y1), Vector2.Zero, color);
        var d = m.AddVertex(new Vector2(x1, y0), Vector2.Zero, color);
        m.AddTriangle(a, b, c);
        m.AddTriangle(a, c, d);
        return m;
    }

    private static MeshRenderer Draw(string name, Mesh mesh, float z = 0, Material? material = null)
    {
        var so = new SceneObject(name);
        so.Transform.LocalPosition = new Vector3(0, 0, z);
        var r = so.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    [WindowFact]
    public void A_camera_texture_shows_upright_in_an_image_and_materials_blend()
    {
        using var display = new VirtualDisplay();
        var temp = Directory.CreateTempSubdirectory("rt-window-").FullName;
        try
        {
            using var runtime = EngineRuntime.Create(new EngineOptions
            {
                PackageDirectory = Path.Combine(temp, "package"),
                PersistentDirectory = Path.Combine(temp, "data"),
                VirtualRealTime = true,
            });
            var backend = DesktopHost.Open(runtime, "Render texture check", Width, Height);

            // The screen camera: one world unit per pixel, origin in the middle, dark grey background.
            var screen = new SceneObject("Screen Camera").AddComponent<Camera2D>();
            screen.OrthographicSize = Height / 2f;
            screen.Background = new Engine.Color(0.2f, 0.2f, 0.2f);

            // Far away from what the screen camera sees: a red square in the upper left of the texture camera's view.
            var rt = new RenderTexture(64, 64);
            var eye = new SceneObject("Texture Camera");
            eye.Transform.LocalPosition = new Vector3(10000, 0, 0);
            var texCam = eye.AddComponent<Camera2D>();
            texCam.OrthographicSize = 32;
            texCam.Background = Engine.Color.Blue;
            texCam.TargetTexture = rt;
            Draw("Red corner", Square(10000 - 32, 0, 10000, 32, Engine.Color.Red));

            // The screen: blends over the screen background on the right half.
            Draw("Additive", Square(50, 100, 150, 150, Engine.Color.Red), material: new Material(Shader.Additive));
            Draw("Multiply", Square(50, 0, 150, 50, new Engine.Color(0.5f, 1f, 1f)), material: new Material(Shader.Multiply));
            Draw("Grey", Square(50, -100, 150, -50, Engine.Color.Red), material: new Material(Shader.Grey));

            // A red square seen through a round mask: a 60-pixel disc image, drawn at 2x at (-100, 100).
            var disc = Raylib.GenImageColor(60, 60, new Raylib_cs.Color(0, 0, 0, 0));
            Raylib.ImageDrawCircle(ref disc, 30, 30, 29, new Raylib_cs.Color(255, 255, 255, 255));
            var discPath = Path.Combine(temp, "disc.png");
            Assert.True(Raylib.ExportImage(disc, discPath));
            Raylib.UnloadImage(disc);
            var window = new SceneObject("Round Window");
            window.Transform.LocalPosition = new Vector3(-100, 100, 0);
            window.Transform.LocalScale = new Vector3(2, 2, 1);
            window.AddComponent<SpriteMask>().Sprite = new Sprite(Texture.FromFile("disc", discPath));
            var masked = Draw("Masked", Square(-30, -30, 30, 30, Engine.Color.Red));
            masked.Transform.SetParent(window.Transform, keepWorld: false);
            masked.MaskInteraction = MaskInteraction.VisibleInsideMask;

            // The image: 128 x 128 pixels at the lower left of the screen.
            var canvas = SceneObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(Width, Height);
            var image = SceneObject.CreateUI("View", canvas.Transform);
            var box = image.RectTransform!;
            box.AnchorMin = box.AnchorMax = box.Pivot = Vector2.Zero;
            box.SizeOffset = new Vector2(128, 128);
            image.AddComponent<Image>().Sprite = rt.CreateSprite();

            var shot = Path.Combine(temp, "shot.png");
            DesktopHost.Run(runtime, "Render texture check", frames: 3, screenshotPath: shot);

            var img = Raylib.LoadImage(shot);
            var px = Raylib.LoadImageColors(img);
            try
            {
                // Screen rows run top-down: the image's upper left is at (32, 400 - 96).
                Raylib_cs.Color At(int x, int yFromBottom) => px[(Height - 1 - yFromBottom) * Width + x];
                void Expect(string what, int x, int y, int r, int g, int b)
                {
                    var c = At(x, y);
                    Assert.True(Math.Abs(c.R - r) <= 6 && Math.Abs(c.G - g) <= 6 && Math.Abs(c.B - b) <= 6,
                        $"{what} at ({x}, {y}) is ({c.R}, {c.G}, {c.B}), expected ({r}, {g}, {b})");
                }

                Expect("texture upper left", 32, 96, 255, 0, 0);
                Expect("texture upper right", 96, 96, 0, 0, 255);
                Expect("texture lower left", 32, 32, 0, 0, 255);
                Expect("texture lower right", 96, 32, 0, 0, 255);
                Expect("additive red over grey", 300, 325, 255, 51, 51);
                Expect("multiply half red", 300, 225, 26, 51, 51);
                Expect("grey of red", 300, 125, 76, 76, 76);
                // The round window: centre at screen (100, 300), radius 58; its square corners stay background.
                Expect("inside the round mask", 100, 300, 255, 0, 0);
                Expect("near the mask's rim", 100 + 50, 300, 255, 0, 0);
                Expect("square corner outside the disc", 100 + 52, 300 + 52, 51, 51, 51);
            }
            finally
            {
                Raylib.UnloadImageColors(px);
                Raylib.UnloadImage(img);
            }
        }
        finally
        {
            try { Directory.Delete(temp, true); } catch (IOException) { }
        }
    }
}
