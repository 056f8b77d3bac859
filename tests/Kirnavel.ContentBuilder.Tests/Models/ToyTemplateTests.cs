/*
 * Builds a product's template without running the whole content build and checks it after a round
 * trip through a bundle file. Build plans the clips, fills them with silence, lets
 * ToyTemplateBuilder add the template, then writes the bundle and opens it again. The test
 * compares the loaded view and its items with the sample product, branching between vehicles and
 * shapes. Because the clips are silent, it covers names and wiring, not sound.
 */
using Kirnavel.App.Content;
using Kirnavel.App.Play;
using Kirnavel.ContentBuilder.Audio;
using Kirnavel.ContentBuilder.Build;
using Kirnavel.ContentBuilder.Models;
using Kirnavel.ContentBuilder.Products;
using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Scene;

namespace Kirnavel.ContentBuilder.Tests.Models;

/// <summary>The shapes' and vehicles' templates as a bundle holds them, in any language: views, clips, models, controllers.</summary>
public class ToyTemplateTests
{
    /// <summary>The product's template written to a bundle with silent clips under the names of the clip plan, and read back.</summary>
    private static (SceneObject Template, ContentBundle Bundle) Build(string product, string lang, string dir)
    {
        // Both the sample product and the catalogue entry are needed: the first lists the cards,
        // the second gives the prefab name under which the template is loaded back.
        var sample = SampleProducts.Find(product)!;
        var entry = CatalogueSource.Products(CatalogueSource.BuiltInJson()).Single(p => p.ProductName == product);
        var writer = new ContentBundleWriter(product, ContentTypes.Registry);
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var request in ClipPlan.For(sample, lang))
        {
            // A hundred samples at 1000 Hz make 0.1 s of silence. The clip goes to the writer so
            // that the bundle holds it, and into the dictionary so that the template can refer to
            // it by name.
            var clip = AudioClip.FromMono(request.Name, new float[100], 1000);
            writer.AddAudio(clip);
            clips[request.Name] = clip;
        }

        // The template has to be added before Write, and after the clips it looks up exist.
        ToyTemplateBuilder.Add(writer, sample, entry, lang, clips);
        string path = Path.Combine(dir, product + "-" + lang);
        writer.Write(path);
        var bundle = ContentBundle.Open(path, ContentTypes.Registry)!;
        // The bundle is returned along with the template because the caller checks its contents
        // and has to unload it.
        return (bundle.LoadAsset<SceneObject>(entry.GamePrefabName)!, bundle);
    }

    [Theory]
    [InlineData("Kindergarten", "gr")]
    [InlineData("Kindergarten", "lt")]
    [InlineData("Transport", "tr")]
    [InlineData("Transport", "en")]
    public void Every_card_has_its_kind_its_template_clips_and_a_model_its_view_can_play(string product, string lang)
    {
        using var folder = new TempFolder();
        var (template, bundle) = Build(product, lang, folder.Path);
        var sample = SampleProducts.Find(product)!;
        var view = template.GetComponent<BaseGameView>()!;
        bool vehicles = product == "Transport";
        Assert.Equal(vehicles ? typeof(TransportGameView) : typeof(KinderGameView), view.GetType());
        // Only the shapes offer a story button, so the flag is the opposite of vehicles.
        Assert.Equal(!vehicles, view.HasPlayStoryButton);
        Assert.Equal(sample.Cards.Select(c => (c.TargetName, c.Kind)), view.ImageItems.Select(i => (i.TargetName, i.TargetType)));

        foreach (var item in view.ImageItems)
        {
            Assert.Equal($"{sample.SoundKey}_back_sound_{lang}", item.BackgroundAudioClip?.Name);
            var model = item.AugmentableObject!;
            var animator = model.GetComponent<Animator>()!;
            var states = animator.Controller!.Layers[0].States.Select(s => s.Name).ToList();
            Assert.Contains("Action3", states);
            Assert.True(item.MaxAnimationCount >= 1);
            if (vehicles)
            {
                Assert.Equal(item.TargetName + "_action_sound", item.ActionAudioClip?.Name);
                Assert.Equal("Road", model.Parent!.Name);
                var car = model.GetComponent<CarUserController1>();
                // The controller must be present on driveable cards and absent from other
                // vehicles, so both a missing and a surplus one fail.
                Assert.Equal(item.TargetType == TargetTypes.Ddriveable, car != null);
                if (car != null)
                {
                    // The stored template holds no joystick reference, so Joystick must still be
                    // null after loading.
                    Assert.Equal((ToyTemplateBuilder.DRIVE_SPEED, ToyTemplateBuilder.DRIVE_STEER, true), (car.Speed, car.Steer, car.Joystick == null));
                    Assert.All(VehicleFigure.Wheels, w => Assert.NotNull(model.Find(ToyAnimator.BODY + "/" + w)));
                    Assert.Contains(ToyAnimator.DRIVE_STATE, states);
                }
            }
            else
            {
                Assert.Equal(KinderGameView.INIT_STATE, animator.Controller.Layers[0].DefaultState);
                // A flat shape names an intro clip in its language; a solid must have none, which
                // the null expects.
                Assert.Equal(item.TargetType == TargetTypes.Geom2d ? $"{item.TargetName}_init_sound_{lang}" : null, item.InitAudioClip?.Name);
                // The type test sits in the loop condition, so flat shapes run no pass. A solid
                // with MaxAnimationCount 3 needs the clips numbered 1, 2 and 3, as numbering
                // starts at one.
                for (int n = 1; n <= item.MaxAnimationCount && item.TargetType == TargetTypes.Geom3d; n++)
                {
                    Assert.True(bundle.Contains($"{item.TargetName}_{n}_action_sound_{lang}"));
                }

                Assert.True(bundle.Contains($"{item.TargetName}_action_sound_{lang}") && bundle.Contains($"{item.TargetName}_story_sound_{lang}"));
            }
        }

        // These two checks make sure that the product has cards of both kinds. Without them the
        // branches above could pass with one kind never met.
        Assert.Contains(view.ImageItems, i => vehicles ? i.TargetType != TargetTypes.Ddriveable : i.TargetType == TargetTypes.Geom2d);
        Assert.Contains(view.ImageItems, i => vehicles ? i.TargetType == TargetTypes.Ddriveable : i.TargetType == TargetTypes.Geom3d);
        // Unloading comes before the temporary folder is disposed at the end of the method.
        bundle.Unload(true);
    }
}
