/*
 * The push service's device logins and registration limits for mosquitto 2.0 (plugin interface 5).
 *
 * A device login is not stored anywhere: it is "device-" and the first 16 bytes, as hex, of HMAC-SHA256 over the
 * device's password under a key that only this plugin and the token service have. So the broker checks any login
 * without a file of logins: registering writes nothing, a crash loses nothing, and a login nobody uses costs nothing.
 *
 * It also holds the registration login (every game has it, so anyone has it) to a few registrations per connection
 * and per source address, refusing the rest before they reach the token service.
 *
 * Options (plugin_opt_...):
 *   key_file               the key: 64 hex digits, the file readable by the broker's user only (required)
 *   register_user          the registration login (push-register)
 *   per_connection         registrations a connection may burst (3), then one per connection_seconds (10)
 *   per_source             registrations one address may burst (60), then per_source_rate a second (5)
 *
 * Build: gcc -O2 -fPIC -shared pebblonia_logins.c -o pebblonia_logins.so -lcrypto   (Debian: mosquitto-dev,
 * libmosquitto-dev, libssl-dev)
 */
#include <ctype.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <time.h>

#include <openssl/crypto.h>
#include <openssl/evp.h>
#include <openssl/hmac.h>

#include <mosquitto.h>
#include <mosquitto_broker.h>
#include <mosquitto_plugin.h>

#define KEY_BYTES 32
#define LOGIN_PREFIX "device-"
#define LOGIN_LENGTH 39            /* the prefix and 32 hex digits */
#define MAC_CONTEXT "pebblonia device login\n"
#define BUCKETS 65536              /* fixed: a flood of new addresses or client ids evicts idle ones, never grows */
#define PROBE 8

struct bucket {
	unsigned long long key;    /* a 64-bit hash of "c:" + client id or "a:" + address; 0 is empty */
	double tokens;
	double at;                 /* seconds, monotonic */
};

struct limit {
	double burst;
	double per_second;
};

static mosquitto_plugin_id_t *plugin_id;
static unsigned char key[KEY_BYTES];
static char register_user[128] = "push-register";
static struct limit per_connection = {3, 0.1};
static struct limit per_source = {60, 5};
static struct bucket buckets[BUCKETS];

static double now_seconds(void)
{
	struct timespec t;
	clock_gettime(CLOCK_MONOTONIC, &t);
	return (double)t.tv_sec + (double)t.tv_nsec / 1e9;
}

static unsigned long long hash(char kind, const char *text)
{
	unsigned long long h = 1469598103934665603ULL ^ (unsigned char)kind;
	for (; *text; text++) h = (h ^ (unsigned char)*text) * 1099511628211ULL;
	return h ? h : 1;
}

/* Takes one token from the bucket of that key, or says there is none. An idle bucket is full again, so a slot
 * that would be full by now may be given to another key without changing anything. */
static int take(unsigned long long k, const struct limit *limit, double now)
{
	struct bucket *spare = NULL;
	double spare_at = 0;
	for (int i = 0; i < PROBE; i++) {
		struct bucket *b = &buckets[(k + (unsigned long long)i) % BUCKETS];
		if (b->key == k) {
			b->tokens += (now - b->at) * limit->per_second;
			if (b->tokens > limit->burst) b->tokens = limit->burst;
			b->at = now;
			if (b->tokens < 1) return 0;
			b->tokens -= 1;
			return 1;
		}
		if (spare == NULL || b->key == 0 || b->at < spare_at) {
			spare = b;
			spare_at = b->key == 0 ? -1 : b->at;
		}
	}
	spare->key = k;
	spare->tokens = limit->burst - 1;
	spare->at = now;
	return 1;
}

static int is_login(const char *user)
{
	if (user == NULL || strlen(user) != LOGIN_LENGTH || strncmp(user, LOGIN_PREFIX, strlen(LOGIN_PREFIX)) != 0) return 0;
	for (const char *c = user + strlen(LOGIN_PREFIX); *c; c++)
		if (!isxdigit((unsigned char)*c) || isupper((unsigned char)*c)) return 0;
	return 1;
}

static void login_for(const char *password, char out[LOGIN_LENGTH + 1])
{
	unsigned char mac[EVP_MAX_MD_SIZE];
	unsigned int length = 0;
	size_t context = strlen(MAC_CONTEXT), given = strlen(password);
	unsigned char *text = malloc(context + given);
	if (text == NULL) {
		out[0] = '\0';
		return;
	}
	memcpy(text, MAC_CONTEXT, context);
	memcpy(text + context, password, given);
	HMAC(EVP_sha256(), key, KEY_BYTES, text, context + given, mac, &length);
	OPENSSL_cleanse(text, context + given);
	free(text);
	strcpy(out, LOGIN_PREFIX);
	for (int i = 0; i < 16; i++) sprintf(out + strlen(LOGIN_PREFIX) + 2 * i, "%02x", mac[i]);
	OPENSSL_cleanse(mac, sizeof mac);
}

static int on_login(int event, void *event_data, void *userdata)
{
	(void)event;
	(void)userdata;
	struct mosquitto_evt_basic_auth *e = event_data;
	if (!is_login(e->username)) return MOSQ_ERR_PLUGIN_DEFER;
	if (e->password == NULL) return MOSQ_ERR_AUTH;
	char expected[LOGIN_LENGTH + 1];
	login_for(e->password, expected);
	return strlen(expected) == LOGIN_LENGTH && CRYPTO_memcmp(expected, e->username, LOGIN_LENGTH) == 0 ? MOSQ_ERR_SUCCESS : MOSQ_ERR_AUTH;
}

/* topic == prefix + rest */
static int is(const char *topic, const char *prefix, const char *rest)
{
	size_t n = strlen(prefix);
	return rest != NULL && strncmp(topic, prefix, n) == 0 && strcmp(topic + n, rest) == 0;
}

static int on_access(int event, void *event_data, void *userdata)
{
	(void)event;
	(void)userdata;
	struct mosquitto_evt_acl_check *e = event_data;
	const char *user = mosquitto_client_username(e->client);
	const char *id = mosquitto_client_id(e->client);
	if (e->access == MOSQ_ACL_UNSUBSCRIBE) return MOSQ_ERR_PLUGIN_DEFER;
	if (is_login(user)) {
		/* A device hears its own messages and everyone's, and says nothing. */
		if (e->access == MOSQ_ACL_WRITE) return MOSQ_ERR_ACL_DENIED;
		return is(e->topic, "pebblonia/to/", user) || strcmp(e->topic, "pebblonia/everyone") == 0 ? MOSQ_ERR_SUCCESS : MOSQ_ERR_ACL_DENIED;
	}
	if (user == NULL || strcmp(user, register_user) != 0) return MOSQ_ERR_PLUGIN_DEFER;
	/* A registration asks for a login on its own topic and hears the answer on its own; nothing else. */
	if (e->access == MOSQ_ACL_WRITE) {
		if (!is(e->topic, "pebblonia/register/", id)) return MOSQ_ERR_ACL_DENIED;
		double now = now_seconds();
		const char *address = mosquitto_client_address(e->client);
		if (!take(hash('c', id), &per_connection, now)) return MOSQ_ERR_ACL_DENIED;
		if (!take(hash('a', address ? address : ""), &per_source, now)) return MOSQ_ERR_ACL_DENIED;
		return MOSQ_ERR_SUCCESS;
	}
	return is(e->topic, "pebblonia/registered/", id) ? MOSQ_ERR_SUCCESS : MOSQ_ERR_ACL_DENIED;
}

static int read_key(const char *path)
{
	FILE *f = fopen(path, "r");
	if (f == NULL) {
		mosquitto_log_printf(MOSQ_LOG_ERR, "pebblonia_logins: cannot read the key file %s", path);
		return 0;
	}
	char text[2 * KEY_BYTES + 2] = {0};
	size_t got = fread(text, 1, sizeof text - 1, f);
	fclose(f);
	int ok = got >= 2 * KEY_BYTES;
	for (int i = 0; ok && i < KEY_BYTES; i++) {
		unsigned int byte;
		if (!isxdigit((unsigned char)text[2 * i]) || !isxdigit((unsigned char)text[2 * i + 1]) || sscanf(text + 2 * i, "%2x", &byte) != 1) ok = 0;
		else key[i] = (unsigned char)byte;
	}
	if (got > 2 * KEY_BYTES && !isspace((unsigned char)text[2 * KEY_BYTES])) ok = 0;
	OPENSSL_cleanse(text, sizeof text);
	if (!ok) mosquitto_log_printf(MOSQ_LOG_ERR, "pebblonia_logins: the key file %s does not hold 64 hex digits", path);
	return ok;
}

static int positive(const char *text, double *out)
{
	char *end;
	double v = strtod(text, &end);
	if (end == text || *end != '\0' || !(v > 0)) return 0;
	*out = v;
	return 1;
}

int mosquitto_plugin_version(int supported_version_count, const int *supported_versions)
{
	for (int i = 0; i < supported_version_count; i++)
		if (supported_versions[i] == 5) return 5;
	return -1;
}

int mosquitto_plugin_init(mosquitto_plugin_id_t *identifier, void **userdata, struct mosquitto_opt *options, int option_count)
{
	(void)userdata;
	plugin_id = identifier;
	const char *key_file = NULL;
	double connection_seconds = 10, source_rate = per_source.per_second;
	for (int i = 0; i < option_count; i++) {
		const char *k = options[i].key, *v = options[i].value;
		int ok = 1;
		if (strcmp(k, "key_file") == 0) key_file = v;
		else if (strcmp(k, "register_user") == 0) {
			ok = strlen(v) > 0 && strlen(v) < sizeof register_user;
			if (ok) strcpy(register_user, v);
		}
		else if (strcmp(k, "per_connection") == 0) ok = positive(v, &per_connection.burst);
		else if (strcmp(k, "connection_seconds") == 0) ok = positive(v, &connection_seconds);
		else if (strcmp(k, "per_source") == 0) ok = positive(v, &per_source.burst);
		else if (strcmp(k, "per_source_rate") == 0) ok = positive(v, &source_rate);
		if (!ok) {
			mosquitto_log_printf(MOSQ_LOG_ERR, "pebblonia_logins: plugin_opt_%s is not usable", k);
			return MOSQ_ERR_INVAL;
		}
	}
	per_connection.per_second = 1 / connection_seconds;
	per_source.per_second = source_rate;
	if (key_file == NULL) {
		mosquitto_log_printf(MOSQ_LOG_ERR, "pebblonia_logins: plugin_opt_key_file is missing");
		return MOSQ_ERR_INVAL;
	}
	if (!read_key(key_file)) return MOSQ_ERR_INVAL;
	int rc = mosquitto_callback_register(plugin_id, MOSQ_EVT_BASIC_AUTH, on_login, NULL, NULL);
	if (rc == MOSQ_ERR_SUCCESS) rc = mosquitto_callback_register(plugin_id, MOSQ_EVT_ACL_CHECK, on_access, NULL, NULL);
	return rc;
}

int mosquitto_plugin_cleanup(void *userdata, struct mosquitto_opt *options, int option_count)
{
	(void)userdata;
	(void)options;
	(void)option_count;
	mosquitto_callback_unregister(plugin_id, MOSQ_EVT_BASIC_AUTH, on_login, NULL);
	mosquitto_callback_unregister(plugin_id, MOSQ_EVT_ACL_CHECK, on_access, NULL);
	OPENSSL_cleanse(key, sizeof key);
	return MOSQ_ERR_SUCCESS;
}
