using Ulvenca.Core;
using Ulvenca.Playfab;

namespace Services.Tests.Cloud;

/// The cloud rig logged in with the device, a Facebook sign-in (unless left out) and the social
/// login module. The backend knows two Facebook accounts; neither is linked yet.
internal sealed class SocialRig : IDisposable
{
    public const string Token = "EAAB-ann-7c1f0e9d";
    public const string OtherToken = "EAAB-other-51aa2b";

    public SocialRig(bool withFacebook = true)
    {
        Rig = new CloudRig();
        Auth = Rig.LoggedIn();
        PlayerId = Auth.Profile!.Id!;
        Rig.Backend.RegisterFacebookToken(Token, "fb-ann", "Ann Lee");
        Rig.Backend.RegisterFacebookToken(OtherToken, "fb-other", "Other");
        if (withFacebook) Rig.Add(Facebook);
        Manager = Rig.Start(new PlayfabFacebookManager(Link.Create<ModuleConfigLink>("Configs/PlayfabConfig")));
    }

    public CloudRig Rig { get; }

    public PlayfabAuthManager Auth { get; }

    public string PlayerId { get; }

    public FacebookDouble Facebook { get; } = new();

    public PlayfabFacebookManager Manager { get; }

    /// The player's Facebook sign-in, as the social network hands it out.
    public FacebookProfile Ann { get; } = FacebookDouble.SignedIn(Token, "fb-ann");

    public Settled<T> Await<T>(IPromise<T> promise)
    {
        var settled = new Settled<T>(promise);
        Rig.StepUntil(() => settled.Done);
        return settled;
    }

    public Settled Await(IPromise promise)
    {
        var settled = new Settled(promise);
        Rig.StepUntil(() => settled.Done);
        return settled;
    }

    public void Dispose() => Rig.Dispose();
}
