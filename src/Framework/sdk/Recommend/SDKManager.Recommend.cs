/*
 * Plugs cross-promotion into the manager by setting the ref to a new AppRecommendSDK, without
 * calling OnInit.
 */
using tavik.sdk.Recommend;

namespace tavik.sdk;

public sealed partial class SDKManager
{
    partial void CreateRecommendAdapter(ref SDKBase adapter) => adapter = new AppRecommendSDK();
}
