using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Broadside.Engine.Http;

/// <summary>
/// Decides whether a server certificate is accepted. <paramref name="errors"/> is the platform's own
/// verdict (None when its validation passed). May be called on any thread, for any connection.
/// </summary>
public delegate bool CertificateValidationCallback(X509Certificate2? certificate, X509Chain? chain, SslPolicyErrors errors);
