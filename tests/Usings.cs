// The helpers of one folder's tests serve the others' too.
global using Korvel.Tests.Game;
global using Korvel.Tests.Host;
global using Korvel.Tests.Host.Bot;
global using Korvel.Tests.Host.Sound;
global using Korvel.Tests.Platform;
