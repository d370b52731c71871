using Engine;

/// <summary>The play menu: slides in and out by its two animator states.</summary>
public class PanelMenuControl : Singleton<PanelMenuControl>
{
    public const string StateIn = "MenuPlayIn";
    public const string StateOut = "MenuPlayOut";

    private Animator? anim;

    protected override void OnStart() => anim = Owner.GetComponent<Animator>();

    public void PlayIn() => Anim?.Play(StateIn);

    public void PlayOut() => Anim?.Play(StateOut);

    // The table may ask for a slide before this panel's start step has run.
    private Animator? Anim => anim.IsNone() ? anim = Owner.GetComponent<Animator>() : anim;
}
