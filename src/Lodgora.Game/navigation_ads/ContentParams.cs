namespace Lodgora.Game;

/// <summary>What a caller hands a screen when it opens it: the content type and the opener's callbacks.</summary>
public class ContentParams
{
    public string ContentType { get; set; } = "";
    /// <summary>Runs once the screen reports itself opened (after its opening animation).</summary>
    public Action? OpenCallback { get; set; }
    /// <summary>Runs once the screen reports itself closed, with the screen's <see cref="ContentBase.IsSuccess"/>.</summary>
    public Action<bool>? CloseCallback { get; set; }

    public ContentParams() { }
    public ContentParams(string contentType) => ContentType = contentType ?? "";

    public override string ToString() => $"{GetType().Name}({ContentType})";
}

/// <summary>Params of a popup: where it enters the wait list and whether it passes the panel blacklists.</summary>
public class PopupParams : ContentParams, IEquatable<PopupParams>
{
    public NavigationType NavigationType { get; set; }
    public bool ForceShow { get; set; }

    public PopupParams(string contentType, NavigationType navigationType = NavigationType.Queue, bool forceShow = false)
        : base(contentType)
    {
        NavigationType = navigationType;
        ForceShow = forceShow;
    }

    public bool Equals(PopupParams? other) => other is not null && (ReferenceEquals(this, other) || other.ContentType == ContentType);

    public override bool Equals(object? obj) => obj is PopupParams p && p.GetType() == GetType() && Equals(p);

    public override int GetHashCode() => ContentType.GetHashCode(StringComparison.Ordinal);
}

/// <summary>Params of a popup that loads its content first, behind a loading overlay, within an optional time limit.</summary>
public class AsyncPopupParams : PopupParams
{
    /// <summary>Time limit for loading the content in seconds; -1 means no limit.</summary>
    public int WaitTimeInSeconds { get; set; } = -1;
    public bool ShowLoadingOverlay { get; set; } = true;
    public string LoadingOverlayContentType { get; set; } = CommonContentTypes.LoadingOverlay;

    public AsyncPopupParams(string contentType, int waitTimeInSeconds = -1, bool showLoadingOverlay = true,
        string? loadingOverlayContentType = null, NavigationType navigationType = NavigationType.Queue,
        Action? customOpeningAnimation = null, bool forceShow = false)
        : base(contentType, navigationType, forceShow)
    {
        _ = customOpeningAnimation;
        WaitTimeInSeconds = waitTimeInSeconds;
        ShowLoadingOverlay = showLoadingOverlay;
        if (!string.IsNullOrEmpty(loadingOverlayContentType)) LoadingOverlayContentType = loadingOverlayContentType;
    }

    /// <summary>Wraps plain popup params (their callbacks are not carried over).</summary>
    public AsyncPopupParams(PopupParams popupParams, int waitTimeInSeconds = -1)
        : base(popupParams.ContentType, popupParams.NavigationType, popupParams.ForceShow)
    {
        WaitTimeInSeconds = waitTimeInSeconds;
    }
}

public class OverlayParams : ContentParams
{
    public bool IgnoreCloseButton { get; set; }
    public bool ShowBackgroundImage { get; set; } = true;
    /// <summary>Whether the overlay scales in and out.</summary>
    public bool AnimationEnabled { get; set; } = true;

    public OverlayParams(string contentType, bool ignoreCloseButton = false, bool showBackgroundImage = true, bool animationEnabled = true)
        : base(contentType)
    {
        IgnoreCloseButton = ignoreCloseButton;
        ShowBackgroundImage = showBackgroundImage;
        AnimationEnabled = animationEnabled;
    }
}

public class LoadingOverlayParams : OverlayParams
{
    public LoadingOverlayParams(bool animationEnabled = true)
        : base(CommonContentTypes.LoadingOverlay, false, true, animationEnabled) { }
}

public class PanelParams : ContentParams
{
    public PanelParams(string contentType) : base(contentType) { }

    public PanelParams CreateShallowCopy() => (PanelParams)MemberwiseClone();
}
