/*
 * Checks the animator as a store of named parameters: typed values, one-shot triggers, change
 * notices and copying. Each test opens its own TestHost before creating the figure and drives the
 * component directly, without stepping frames.
 */
using Atelier.Engine.World;

namespace Atelier.Engine.Tests.World;

public class AnimatorTests
{
    /// <summary>
    /// Reading an unknown name gives false or zero and does not throw.
    /// </summary>
    [Fact]
    public void Parameters_read_back_what_was_set_and_default_when_never_set()
    {
        using var host = new TestHost();
        var animator = new GameObject("Figure").AddComponent<Animator>();
        Assert.False(animator.GetBool("Walk"));
        Assert.Equal(0, animator.GetInteger("Like"));
        Assert.Equal(0f, animator.GetFloat("Blend"));

        animator.SetBool("Walk", true);
        animator.SetInteger("Like", 3);
        animator.SetFloat("Blend", 0.25f);
        Assert.True(animator.GetBool("Walk"));
        Assert.Equal(3, animator.GetInteger("Like"));
        Assert.Equal(0.25f, animator.GetFloat("Blend"));
        Assert.False(animator.GetBool("walk"), "names are case-sensitive");
    }

    /// <summary>
    /// Setting a trigger twice does not queue it: one consume clears it and the second finds
    /// nothing. GetTrigger only looks, which is why the consume after it still succeeds.
    /// </summary>
    [Fact]
    public void A_trigger_is_consumed_once_and_can_be_reset()
    {
        using var host = new TestHost();
        var animator = new GameObject("Figure").AddComponent<Animator>();
        animator.SetTrigger("Wave");
        animator.SetTrigger("Wave");
        Assert.True(animator.GetTrigger("Wave"));
        Assert.True(animator.ConsumeTrigger("Wave"));
        Assert.False(animator.ConsumeTrigger("Wave"));
        animator.SetTrigger("Wave");
        animator.ResetTrigger("Wave");
        Assert.False(animator.GetTrigger("Wave"));
    }

    /// <summary>
    /// A value is compared with what reading would return, so writing false or 0 to a name that was
    /// never set stays silent, as does repeating true. Five calls leave two notices.
    /// </summary>
    [Fact]
    public void Change_notices_come_only_for_real_changes()
    {
        using var host = new TestHost();
        var animator = new GameObject("Figure").AddComponent<Animator>();
        var heard = new List<string>();
        animator.parameterChanged += heard.Add;
        animator.SetBool("Walk", false);
        animator.SetBool("Walk", true);
        animator.SetBool("Walk", true);
        animator.SetInteger("Like", 0);
        animator.SetInteger("Like", 2);
        Assert.Equal(new[] { "Walk", "Like" }, heard);
    }

    /// <summary>
    /// The copy starts with the original's values but must not share their storage, so a write to
    /// the copy leaves the original at 2.
    /// </summary>
    [Fact]
    public void A_copied_figure_has_its_own_parameters()
    {
        using var host = new TestHost();
        var original = new GameObject("Figure").AddComponent<Animator>();
        original.SetInteger("Like", 2);
        var copy = EngineObject.Instantiate(original);
        Assert.Equal(2, copy.GetInteger("Like"));
        copy.SetInteger("Like", 0);
        Assert.Equal(2, original.GetInteger("Like"));
    }
}
