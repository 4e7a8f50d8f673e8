/*
 * Registers the payment services, managers, popups and common analytics attributes with the
 * container. Once the container is built, a callback supplies the static id generator with its
 * sources and adds each registered package provider to PaymentManager.
 */
using System.Globalization;
using Autofac;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Services;
using Kelbrine.UI;
using static Kelbrine.Economy.EventAttributeConstants;

namespace Kelbrine.Meta.Shop;

/// <summary>
/// Purchases for money, with their popups. A feature sells by registering an <see cref="IPaymentPackageProvider"/>.
/// </summary>
public sealed class PaymentModule : Module
{
    protected override void Load(ContainerBuilder builder)
    {
        builder.Register(_ => PaymentSKUCollection.Load()).SingleInstance();
        // One instance serves under both types: the platform reports its start to it, and
        // PaymentManager reads the result from the same object.
        builder.RegisterType<PaymentConfigurator>().AsSelf().As<IPlatformConfigurator>().SingleInstance();
        builder.RegisterTypes(typeof(PaymentHistory), typeof(PurchaseAnalytics), typeof(PurchaseHandOver)).SingleInstance();
        // PaymentManager receives this as a Func that takes the manager itself, which Autofac
        // passes on to the flow's constructor. Direct injection would make the two depend on each
        // other in a circle.
        builder.RegisterType<PurchaseFlow>();
        builder.RegisterManager<PaymentManager>();
        builder.RegisterManager<StandardPaymentPackageManager>();

        builder.RegisterPopup<LoadingPopup>();
        builder.RegisterPopup<PurchaseSuccessPopup>();
        builder.RegisterPopup<PurchasePendingPopup>();
        builder.RegisterPopup<PurchaseFailPopup>();
        builder.RegisterPopup<PurchaseTimedOutPopup>();

        // Two decimals in the invariant culture, so 1234.5 is sent as "1234.50" on every device.
        builder.RegisterCommonAttribute<PaymentManager>(
            TotalSpent, payments => payments.GetTotalSpent().ToString("F2", CultureInfo.InvariantCulture));
        builder.RegisterCommonAttribute<PaymentManager>(LastPurchaseTime, payments => payments.GetLastPaymentTime());
        builder.RegisterCommonAttribute<PaymentManager>(NumberOfPurchase, payments => payments.GetNumberOfPurchases());
        builder.RegisterBuildCallback(scope =>
        {
            // A static class has no constructor to inject into; until this call its ids are "-1".
            PaymentTransactionIDGenerator.Inject(scope.Resolve<PlatformManager>(), scope.Resolve<IDateTimeProvider>());
            foreach (var provider in scope.Resolve<IEnumerable<IPaymentPackageProvider>>())
            {
                scope.Resolve<PaymentManager>().AddPackageProvider(provider);
            }
        });
    }
}
