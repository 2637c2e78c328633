namespace WingSlide.Engine;

/// <summary>The fluent setters of <see cref="TweenBase"/>, returning the concrete tween type so chains keep it.</summary>
public abstract class TweenBase<TSelf> : TweenBase where TSelf : TweenBase<TSelf>
{
    private protected TweenBase() { }

    private TSelf Self => (TSelf)this;

    /// <inheritdoc cref="TweenBase.SetEase"/>
    public new TSelf SetEase(Ease e)
    {
        base.SetEase(e);
        return Self;
    }

    /// <inheritdoc cref="TweenBase.SetDelay"/>
    public new TSelf SetDelay(float s)
    {
        base.SetDelay(s);
        return Self;
    }

    /// <inheritdoc cref="TweenBase.SetLoops"/>
    public new TSelf SetLoops(int loops, LoopType t = LoopType.Restart)
    {
        base.SetLoops(loops, t);
        return Self;
    }

    /// <inheritdoc cref="TweenBase.OnComplete"/>
    public new TSelf OnComplete(Action a)
    {
        base.OnComplete(a);
        return Self;
    }

    /// <inheritdoc cref="TweenBase.SetUpdate"/>
    public new TSelf SetUpdate(bool unscaledTime)
    {
        base.SetUpdate(unscaledTime);
        return Self;
    }

    /// <inheritdoc cref="TweenBase.SetTarget"/>
    public new TSelf SetTarget(object target)
    {
        base.SetTarget(target);
        return Self;
    }

    /// <inheritdoc cref="TweenBase.SetId"/>
    public new TSelf SetId(object id)
    {
        base.SetId(id);
        return Self;
    }

    /// <inheritdoc cref="TweenBase.Pause"/>
    public new TSelf Pause()
    {
        base.Pause();
        return Self;
    }

    /// <inheritdoc cref="TweenBase.Play"/>
    public new TSelf Play()
    {
        base.Play();
        return Self;
    }
}
