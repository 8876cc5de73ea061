/*
 * Checks how dialog show and hide effects drive a dialog's scale and its lifetime, and how
 * DialogFix derives a scale from the reference resolution. Most tests register a template, create
 * a dialog through DialogManager, advance the world by whole frames and then read the scale, the
 * count of finished shows or the time until destruction. Frames count as 1/60 s, so durations
 * translate directly into step counts. The reference resolution is static configuration shared
 * between tests, so it is saved on construction and put back on disposal.
 */
using System.Numerics;
using ZelvoFramework;
using static Framework.Tests.Ui.UiFixtures;

namespace Framework.Tests.Ui;

/// <summary>
/// xUnit runs classes of one collection one after another, which matters here because the tests
/// change static configuration and reach managers through static instances.
/// </summary>
[Collection(FrameworkCollection.Name)]
public sealed class DialogAnimationTests : FrameworkTest
{
    /// <summary>
    /// Read while the test object is built, before a test body can change the static value, so
    /// Dispose has the earlier value to restore.
    /// </summary>
    readonly Vector2 reference = FrameworkConfig.ReferenceResolution;
    DialogManager Dialogs => DialogManager.Instance;

    public override void Dispose()
    {
        FrameworkConfig.ReferenceResolution = reference;
        base.Dispose();
    }

    /// <summary>Steps until the dialog's object is destroyed; the number of seconds it took.</summary>
    float SecondsUntilGone(Dialog d)
    {
        // The cap of 600 frames is 10 s. A dialog that is not destroyed in that time yields 10,
        // which fails the callers' range checks instead of looping forever.
        var frames = 0;
        while (!d.SceneObject.IsDestroyed && frames < 600) { World.Step(); frames++; }
        return frames / 60f;
    }

    [Fact]
    public void With_a_dialog_fix_of_1_25_it_grows_to_1_25_in_0_4_s_and_shrinks_to_0_in_0_3_s()
    {
        // 2400 x 1350 is 1.25 times 1920 x 1080, the size at which DialogFix gives 1, so the show
        // must end at 1.25.
        FrameworkConfig.ReferenceResolution = new Vector2(2400, 1350);
        World.Resources.RegisterTemplate("Test/Fixed", parent =>
        {
            var panel = UI.CreateImage("Fixed", parent!, Color.White);
            panel.AddComponent<DialogShowHideScaleAnim>();
            panel.AddComponent<DialogFix>(); // added after the effect: the effect still finds it
            panel.AddComponent<CountingDialog>();
            return panel.SceneObject;
        });
        var d = (CountingDialog)Dialogs.Create("Test/Fixed", null)!;
        Assert.Equal(Vector3.Zero, d.Transform.LocalScale);
        // 12 steps are 0.2 s, half of the 0.4 s show. The 13 below bring it to 25 steps, about
        // 0.417 s, just past the end.
        World.Run(12);
        Assert.InRange(d.Transform.LocalScale.X, 0.5f, 1.5f); // back-out: already past most of the way
        World.Run(13);
        Assert.Equal(new Vector3(1.25f), d.Transform.LocalScale);
        Assert.Equal(1, d.ShowEnds);

        d.Finish(UIResult.OK);
        // One step of the hide is spent here to catch the outward swing. The 0.3 s hide is 18
        // steps, so about 17 remain, or 0.283 s, which is why the lower bound below is 0.28.
        World.Run(1);
        Assert.True(d.Transform.LocalScale.X > 1.25f, "back-in swings out a little first");
        Assert.InRange(SecondsUntilGone(d), 0.28f, 0.34f);
        Assert.False(Dialogs.HasDialog());
    }

    [Fact]
    public void Closing_during_the_show_jumps_to_full_size_shrinks_and_never_reports_the_show_end()
    {
        RegisterDialog(World, "Test/A", (0.4f, 0.3f));
        var d = (CountingDialog)Dialogs.Create("Test/A", null)!;
        // 6 steps are 0.1 s, so the 0.4 s show is still running when Close arrives.
        World.Run(6);
        d.Close(true);
        // No step lies between Close and this check, so the jump to full size has to happen inside
        // the call.
        Assert.Equal(Vector3.One, d.Transform.LocalScale);
        d.Close(true); // a second close does not restart the hide
        Assert.InRange(SecondsUntilGone(d), 0.28f, 0.34f);
        Assert.Equal(0, d.ShowEnds);
    }

    [Theory]
    [InlineData(0.3f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0.3f, 0.5f)]
    [InlineData(0.3f, 0.3f, 0.3f)]
    public void Destruction_follows_the_longest_hide(float first, float second, float expected)
    {
        // Each pair is the show and hide duration of one effect on the same dialog. The first two
        // cases swap the hides, which proves that the longest one counts and not the first or last
        // added.
        RegisterDialog(World, "Test/Two", (0.1f, first), (0.1f, second));
        var d = Dialogs.Create("Test/Two", null)!;
        // 10 steps are about 0.167 s, enough for both 0.1 s shows to finish before the close.
        World.Run(10);
        d.Close(true);
        // The tolerance is a little over one frame below and two above: for 0.5 s the accepted
        // range is 0.48 to 0.54.
        Assert.InRange(SecondsUntilGone(d), expected - 0.02f, expected + 0.04f);
    }

    [Fact]
    public void Close_without_animation_destroys_at_once_even_with_effects()
    {
        RegisterDialog(World, "Test/A", (0.4f, 0.3f));
        var d = Dialogs.Create("Test/A", null)!;
        d.Close(false);
        // The manager forgets the dialog inside Close, while the scene object is destroyed by the
        // following step. The two checks therefore sit on either side of Step.
        Assert.False(Dialogs.HasDialog());
        World.Step();
        Assert.True(d.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_base_class_effect_never_completes_so_its_dialog_stays()
    {
        World.Resources.RegisterTemplate("Test/Base", parent =>
        {
            var panel = UI.CreateImage("Base", parent!, Color.White);
            // With this effect on the panel neither the show end nor the hide end is reported, so
            // an animated close waits on it. The 120 steps below give it 2 s.
            panel.AddComponent<DialogShowHideBaseAnim>();
            panel.AddComponent<CountingDialog>();
            return panel.SceneObject;
        });
        var d = (CountingDialog)Dialogs.Create("Test/Base", null)!;
        d.Close(true);
        World.Run(120);
        Assert.True(Dialogs.HasDialog("Test/Base"));
        Assert.Equal(0, d.ShowEnds);
    }

    [Fact]
    public void Reactivating_restarts_the_show_from_nothing()
    {
        RegisterDialog(World, "Test/A", (0.4f, 0.3f));
        var d = Dialogs.Create("Test/A", null)!;
        World.Run(30);
        // Switching the object off and on restarts the effect without a step in between, so the
        // scale must already be zero at the next assertion. 30 steps, or 0.5 s, then cover the
        // full 0.4 s show.
        d.SceneObject.SetActive(false);
        d.SceneObject.SetActive(true);
        Assert.Equal(Vector3.Zero, d.Transform.LocalScale);
        World.Run(30);
        Assert.Equal(Vector3.One, d.Transform.LocalScale);
    }

    /// <summary>
    /// The portrait rows show that orientation does not matter: 1350 x 2400 gives 1.25 just as 2400
    /// x 1350 does, whereas a plain width over 1920 would give about 0.70.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(2400, 1350, 1.25f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1350, 2400, 1.25f)]
    [InlineData(960, 540, 0.5f)]
    public void Dialog_fix_scales_by_the_reference_resolution(float x, float y, float scale)
    {
        FrameworkConfig.ReferenceResolution = new Vector2(x, y);
        var o = UI.CreateRect("Box");
        // The scale is applied while the component is being added. No step runs before the checks,
        // so the resolution has to be set first.
        var fix = o.SceneObject.AddComponent<DialogFix>();
        Assert.Equal(scale, fix.GetScale(), 4);
        Assert.Equal(new Vector3(scale), o.LocalScale);
    }
}
