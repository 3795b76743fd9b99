namespace Nox.Game.UI;

/// <summary>A view that does something once, when it is initialised.</summary>
public interface IViewInitLogic
{
    void OnInit();
}

/// <summary>
/// A view that listens to something while it is shown: subscribed after its content is set, unsubscribed
/// before new content is set and whenever it hides.
/// </summary>
public interface IViewSubscribeLogic
{
    void OnSubscribe();

    void OnUnsubscribe();
}

/// <summary>A view that redraws its content from the current state.</summary>
public interface IViewRefreshLogic
{
    void OnRefresh();
}

/// <summary>A view that reacts to the steps of showing and hiding.</summary>
public interface IViewShowLogic
{
    void OnBeforeShow();

    void OnAfterShow();

    void OnBeforeHide();

    void OnAfterHide();
}
