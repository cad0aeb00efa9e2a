using Plentifax.Engine;

namespace Plentifax;

// What the machine asks of the catalogue and the camera.
public sealed partial class MachineController
{
    // The name of the product in the offer manager's catalogue; it is part of this machine's saved keys.
    static string CatalogueNameOf(ProductType p) =>
        OfferManager.instance.Alive() ? OfferManager.instance.productConfig.Find(p)?.name ?? p.ToString() : p.ToString();

    void ShakeWorkshopCamera(bool value)
    {
        if (CameraController.instance.Alive()) CameraController.instance.ToggleWorkshopCameraVibration(product, value);
    }
}
