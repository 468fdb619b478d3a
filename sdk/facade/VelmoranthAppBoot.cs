using Ulvenca.Core;

namespace VelmoranthSDK;

public sealed class VelmoranthAppBoot : AppBoot<VelmoranthApp>;
