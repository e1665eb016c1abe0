/*
 * Sends a purchase receipt to the tracker and passes the verdict to the caller's callback. Payment
 * waits for initialization, checks the receipt and starts PaymentRoutine, which posts the form
 * once and reads the answer. Nothing is retried or stored here, so a caller that wants another
 * attempt must call Payment again with the receipt.
 */
using System.Collections;
using System.Globalization;
using Zel.Foundation.Routines;
using Zel.Sdk.Core;

namespace Zel.Sdk.Reporting;

public sealed partial class ZelGmReporting
{
    /// <summary>
    /// Not reset when a payment ends, so a non-null value does not mean one is running;
    /// IsPaymentInProgress also asks the controller.
    /// </summary>
    private IEnumerator? _paymentRoutine;

    /// <summary>Whether the payment routine last started is registered and running.</summary>
    public bool IsPaymentInProgress => _paymentRoutine is not null && CoroutineController.IsCoroutineRunning(_paymentRoutine);

    /// <summary>
    /// Reports a purchase once the SDK is initialized; the callback hears whether the tracker took it, with its
    /// answer. Judging the receipt is the tracker's work. A second payment while one waits is refused by the
    /// routine service and its callback is never called.
    /// </summary>
    public void Payment(bool isSubscription, string? receipt, bool userInitiated, decimal? price = null, string? currency = null,
        Action<bool, Dictionary<string, object?>?>? callback = null)
    {
        ZelGm.DoAfterInitialized(() =>
        {
            // Checked inside the deferred action, so even an empty receipt is answered only after
            // initialization.
            if (string.IsNullOrEmpty(receipt))
            {
                Log.Error("Receipt is EMPTY!");
                callback?.Invoke(false, null);
                return;
            }

            Log.Debug("Payment is started");
            _paymentRoutine = PaymentRoutine(isSubscription, receipt, userInitiated, price, currency, callback);
            CoroutineController.StartCoroutine(_paymentRoutine);
        });
    }

    private IEnumerator PaymentRoutine(bool isSubscription, string receipt, bool userInitiated, decimal? price, string? currency,
        Action<bool, Dictionary<string, object?>?>? callback)
    {
        if (!ZelGm.IsInitialized)
        {
            Log.Error("Zelko GM is NOT initialized yet!", nameof(PaymentRoutine));
            yield break;
        }

        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Payment:\nIsSubscription: {0}\nPrice: {1}\nCurrency: {2}\nIsNewPayment: {3}\nReceipt: {4}",
            isSubscription, price, currency, userInitiated, receipt));
        var form = ZelGm.CreateRequest();
        form.AddField("playerId", ZelGm.PlayerId);
        form.AddField("isSubscription", isSubscription);
        form.AddField("receipt", receipt);
        // An unknown price is left out rather than sent as zero. The invariant culture keeps the
        // decimal point, so 4.99 goes out as "4.99" on a device that writes 4,99.
        if (price is { } amount)
            form.AddField("price", amount.ToString(CultureInfo.InvariantCulture));
        if (currency is not null)
            form.AddField("currency", currency);
        form.AddField("userInitiated", userInitiated);
        var request = _services.Transport.Post(ZelGm.EndpointUrl(TrackerEndpoints.Payment), form, 0);
        Log.Debug("Sending PAYMENT request");
        yield return request;

        // The body is only logged on this path, so the callback gets null instead of an answer.
        if (request.StatusCode != 200)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Payment REJECTED! responseCode: {0} errorCode: {1}", request.StatusCode, request.Text));
            callback?.Invoke(false, null);
            yield break;
        }

        // With status 200 the body decides: a negative result still hands the parsed answer to the
        // callback, so the caller can look for the reason there.
        if (ZelGmHelper.GetServerResult(request.Text, out var answer))
        {
            callback?.Invoke(true, answer);
            Log.Info("Payment APPROVED!");
        }
        else
        {
            callback?.Invoke(false, answer);
        }
    }
}
