using Cubrio.Kit.Core;

namespace Cubrio.Kit.Ads;

/// <summary>
/// The one place through which the game asks for advertising: which adapters are active, whether an
/// interstitial may show now, the rewarded flow, the return-to-app interstitial and the banner fan-out.
/// </summary>
public partial class AdsManager : BaseService
{
    // The manager's rules arrive with the advertising kit; until then it is an empty service.
}
