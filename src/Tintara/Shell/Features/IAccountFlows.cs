using Tintara.Online;

namespace Tintara.Shell.Features;

/// <summary>
/// The sign-in flows behind <see cref="AppManager"/>'s account calls (<c>linkFacebookUser</c>,
/// <c>checkIfUserAlreadyFBUser</c>, <c>FacebookLogout</c>). The account feature provides them at start
/// (<c>OnlineScreens.Register</c>); the shell only hands over.
/// </summary>
public interface IAccountFlows
{
    void linkFacebookUser(AppManager app, StatusCallBackDelegate cb);
    void checkIfUserAlreadyFBUser(AppManager app, int status, object? result);
    void FacebookLogout(AppManager app, StatusCallBackDelegate cb);
}
