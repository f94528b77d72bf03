/*
 * Builds the balloon panel into an object template, instantiates it under a second canvas and
 * plays the copy through its buttons. Handlers and references set up at build time have to follow
 * the copy, so popping and closing are tried on it while the rig's own panel stays separate.
 */
using System.Numerics;
using Corvel.Screens;

namespace Corvel.Tests.Screens.Balloon;

public sealed class BalloonTemplateTests
{
    [Fact]
    public void A_panel_built_into_a_form_template_works_in_each_copy()
    {
        using var rig = new BalloonRig();
        var template = new ObjectTemplate("Form");
        RectTransform.Of(template.Root);
        BalloonViewBuilder.Build(template.Root.Transform);
        var canvas = UiBuilder.CreateCanvas("CopyCanvas", 20, new Vector2(720f, 1280f));

        var copy = SceneObject.Instantiate(template, canvas.Transform);
        var view = copy.GetComponentInChildren<BalloonView>(includeInactive: true)!;
        Assert.NotSame(rig.View, view);
        view.Random = new ScriptedRandom(1);
        view.SceneObject.SetActive(true);
        rig.Step();

        // A balloon still pointing at the template's view would count its pops there, and the
        // copy's menu would never show.
        Assert.All(view.ArrBalloonItemView, b => Assert.Same(view, b._parentView));
        Assert.All(view.ArrBalloonItemView, b => Assert.Contains(b.m_Animator!.States, s => s.Name == BalloonItemView.IdleState));
        for (int i = 0; i < 3; i++) view.ArrBalloonItemView[i].btnBalloon!.Press();
        Assert.True(view.btnMenu!.ActiveSelf);
        view.btnClose!.Press();
        Assert.False(view.SceneObject.ActiveSelf);
    }
}
